using Tigerlands.Engine;

namespace Tigerlands.Game;

/// <summary>Shows the same words as another text (the instruction panel repeats the objective text).</summary>
public sealed class TextMirror : Behaviour
{
    public Text? Source;

    Text? own;

    protected override void OnEnable()
    {
        own = GetComponent<Text>();
        Copy();
    }

    protected override void OnLateUpdate() => Copy();

    void Copy()
    {
        if (own != null && Source != null && own.Value != Source.Value) own.Value = Source.Value;
    }
}
