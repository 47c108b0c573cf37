namespace TractorSiege.Engine.Input;

/// <summary>A file that is not a readable recording; the message says what is wrong with it, in a few words.</summary>
public sealed class InputRecordingException(string message) : Exception(message);
