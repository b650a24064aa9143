/*
 * Answers remote settings lookups from a dictionary that a test fills directly and may change
 * between reads.
 */
using Phalanx.Game.Core.Remote;

namespace Phalanx.Game.Tests.Core.Fixtures;

/// <summary>A remote settings service whose values the test sets; absent keys give the caller's default.</summary>
public sealed class FakeRemoteSettings : IRemoteSettingsService
{
    public Dictionary<string, object> Values { get; } = new(StringComparer.Ordinal);

    public bool HasKey(string key) => Values.ContainsKey(key);

    public bool GetBool(string key, bool defaultValue) => Values.TryGetValue(key, out var v) ? (bool)v : defaultValue;

    /// <summary>
    /// The cast unboxes, so the stored type must match exactly: an int 2 read here throws
    /// InvalidCastException instead of becoming 2f.
    /// </summary>
    public float GetFloat(string key, float defaultValue) => Values.TryGetValue(key, out var v) ? (float)v : defaultValue;

    public int GetInt(string key, int defaultValue) => Values.TryGetValue(key, out var v) ? (int)v : defaultValue;

    public string GetString(string key, string defaultValue) => Values.TryGetValue(key, out var v) ? (string)v : defaultValue;
}
