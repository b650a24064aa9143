namespace Phalanx.Engine.Tests.Storage.Nrbf;

/// <summary>Byte literals written as spaced hex, one record per line, so expected payloads read like the format.</summary>
internal static class Hex
{
    public static byte[] Bytes(params string[] lines)
        => Convert.FromHexString(string.Concat(lines).Replace(" ", string.Empty, StringComparison.Ordinal));

    /// <summary>The header record with root id 1, header id -1 and version 1.0.</summary>
    public const string Header = "00 01000000 FFFFFFFF 01000000 00000000";

    public const string End = "0B";

    public static string ToHex(this byte[] bytes) => Convert.ToHexString(bytes);
}
