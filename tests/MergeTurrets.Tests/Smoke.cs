/// <summary>
/// Passes whenever the test assembly builds, loads and its tests are discovered.
/// </summary>
public class Smoke { [Fact] public void Runs() => Assert.True(true); }
