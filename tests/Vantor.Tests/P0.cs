/// <summary>
/// Holds one empty test, which passes whenever the runner reaches it.
/// </summary>
public class P0 { [Fact] public void T() {} }
