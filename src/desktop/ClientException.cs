namespace Kelvane.Desktop;

/// <summary>A reason why the client cannot run, in one line for its user.</summary>
internal sealed class ClientException(string message) : Exception(message);
