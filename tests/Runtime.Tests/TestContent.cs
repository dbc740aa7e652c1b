namespace TwistEndings.Runtime.Tests;

/// <summary>The small content folder the runtime tests load from (copied next to the test assembly).</summary>
public static class TestContent
{
    public static string Root => Path.Combine(AppContext.BaseDirectory, "TestData");
}
