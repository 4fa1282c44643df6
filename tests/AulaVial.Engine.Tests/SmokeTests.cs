/*
 * Passes once the test assembly has been loaded by the runner.
 */
namespace AulaVial.Engine.Tests;

public class SmokeTests
{
    [Fact]
    public void AssemblyLoads() => Assert.True(true);
}
