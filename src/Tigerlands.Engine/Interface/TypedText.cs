namespace Tigerlands.Engine.Interface;

/// <summary>
/// A message typed out letter by letter into a <see cref="Text"/>: every prefix is made once, up front, so typing a
/// letter only points the text at a string that already exists. While a text's value is a prefix of its
/// <see cref="Text.Typing"/>, it is laid out as the whole message cut short: words stay on the line they end on
/// and the block does not move as lines are added.
/// </summary>
public sealed class TypedText
{
    readonly string[] prefixes;

    public TypedText(string full)
    {
        Full = full ?? "";
        prefixes = new string[Full.Length + 1];
        prefixes[0] = "";
        for (int i = 1; i < Full.Length; i++) prefixes[i] = Full[..i];
        if (Full.Length > 0) prefixes[^1] = Full;
    }

    public string Full { get; }

    public int Length => Full.Length;

    /// <summary>The first <paramref name="count"/> characters (clamped to the message).</summary>
    public string Prefix(int count) => prefixes[Math.Clamp(count, 0, Full.Length)];
}
