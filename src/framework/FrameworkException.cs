namespace Kelvane.Framework;

/// <summary>The error that the framework, and the modules built on it, raise.</summary>
public class FrameworkException(string message, Exception? innerException = null) : Exception(message, innerException);
