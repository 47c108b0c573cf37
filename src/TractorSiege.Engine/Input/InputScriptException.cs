namespace TractorSiege.Engine.Input;

/// <summary>An input script that cannot be read or has a bad line; the message names the file and the line.</summary>
public sealed class InputScriptException(string message) : Exception(message);
