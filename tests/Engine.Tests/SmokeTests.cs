/*
 * Passes once the test project builds and its runner starts.
 */
namespace Engine.Tests;

public class SmokeTests
{
    [Fact]
    public void TestProjectRuns() => Assert.True(true);
}
