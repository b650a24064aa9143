namespace Phalanx.Game.Core.Remote;

/// <summary>The remote settings service: values filled from a server, asked by key with the caller's default.</summary>
public interface IRemoteSettingsService
{
    bool HasKey(string key);

    bool GetBool(string key, bool defaultValue);

    float GetFloat(string key, float defaultValue);

    int GetInt(string key, int defaultValue);

    string GetString(string key, string defaultValue);
}
