namespace Qorra.Larkspin.Import;

/// <summary>A picture the importer cannot take; the message is one sentence a player can read.</summary>
public sealed class ImportRefusedException(string message) : Exception(message);
