namespace TractorSiege.Engine.Storage;

/// <summary>A data file that is not read because of what it is (a pipe, a device, a folder) or its size; the message says which.</summary>
public sealed class UnsafeFileException(string message) : IOException(message);
