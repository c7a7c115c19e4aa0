namespace Tigerlands.Engine.Storage;

/// <summary>Turns stored bytes back into a thing, or null when they do not make a whole one.</summary>
public delegate T? ReadData<T>(ReadOnlySpan<byte> bytes) where T : class;
