/*
 * Collects the texts anew at each ApplyGlobalFont call, so a text added later keeps its own font
 * until the next call.
 */
using Tigerlands.Engine;

namespace Tigerlands.Game;

/// <summary>Gives every text of the loaded scenes one font.</summary>
public sealed class TextSettings : Behaviour
{
    public FontFace? globalFontStyle;
    public List<Text> textsInTHeScene = [];

    public void ApplyGlobalFont()
    {
        textsInTHeScene = Host.Scenes.LoadedScenes.SelectMany(s => s.AllObjects()).SelectMany(o => o.GetComponents<Text>()).ToList();
        foreach (var t in textsInTHeScene) t.Font = globalFontStyle;
    }
}
