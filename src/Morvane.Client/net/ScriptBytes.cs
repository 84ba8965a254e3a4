namespace Morvane.Net;

/// <summary>Bytes that a script receives as a string of its own rather than as an array object.</summary>
public readonly record struct ScriptBytes(byte[] Bytes);
