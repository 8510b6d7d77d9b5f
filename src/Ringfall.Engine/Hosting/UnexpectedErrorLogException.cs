namespace Ringfall.Engine.Hosting;

/// <summary>Thrown by the test host's step when an error line was logged that the test did not expect.</summary>
public sealed class UnexpectedErrorLogException(string line) : Exception("An error line was logged: " + line);
