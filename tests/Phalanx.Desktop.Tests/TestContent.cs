using Phalanx.Engine.Content;

namespace Phalanx.Desktop.Tests;

/// <summary>The repository's content folder, found above the test binaries.</summary>
internal static class TestContent
{
    public static string Root => ContentStore.FindDefaultRoot() ?? throw new InvalidOperationException("content/ not found above the test binaries");
}
