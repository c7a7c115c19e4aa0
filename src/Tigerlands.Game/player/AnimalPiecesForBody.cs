using Tigerlands.Engine;

namespace Tigerlands.Game;

/// <summary>
/// Interface pieces that belong to the animal body: its action buttons (and so their key shortcuts) and its
/// health bar show only while the animal is the body in use, since in another form they would drive or report
/// the hidden animal; <see cref="formPieces"/> (the other form's bar) show instead. On the way back the
/// animal's pieces that were shown come back; between changes of body their own locks are left alone.
/// </summary>
public sealed class AnimalPiecesForBody : Behaviour
{
    public Character? character;
    public SceneObject? animalBody;
    public SceneObject[] buttons = [];
    public SceneObject[] formPieces = [];
    readonly List<SceneObject> hidden = [];

    /// <summary>The animal's pieces are put away for another form.</summary>
    public bool Away { get; private set; }

    protected override void OnLateUpdate()
    {
        var current = character?.currentController;
        bool animal = current == null || current == animalBody;
        if (animal != Away) return;
        Away = !animal;
        foreach (var p in formPieces)
            if (p.Exists()) p.SetActive(Away);
        if (Away)
        {
            hidden.Clear();
            foreach (var b in buttons)
                if (b.Exists() && b.ActiveSelf)
                {
                    hidden.Add(b);
                    b.SetActive(false);
                }
            return;
        }
        foreach (var b in hidden)
            if (b.Exists()) b.SetActive(true);
        hidden.Clear();
    }
}
