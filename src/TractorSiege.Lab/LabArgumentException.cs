namespace TractorSiege.Lab;

/// <summary>A bad lab command line: the message is the one line printed before exiting with 2.</summary>
internal sealed class LabArgumentException(string message) : Exception(message);
