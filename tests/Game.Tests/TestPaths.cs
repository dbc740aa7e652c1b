namespace TwistEndings.Game.Tests;

public static class TestPaths
{
    /// <summary>The game's real content folder (found above the test binaries).</summary>
    public static string Content => TwistEndings.Runtime.Hosting.ContentLocator.Find();
}
