/// <summary>
/// Gives the program an entry point with an empty body, so a run returns at once.
/// </summary>
class B { static void Main() {} }
