using Tigerlands.Engine;

namespace Tigerlands.Game;

/// <summary>
/// The animal's action buttons (and so their key shortcuts) show only while the animal is the body in use: in
/// another form they would drive the hidden animal. On the way back the buttons that were shown come back;
/// between changes of body the buttons' own locks are left alone.
/// </summary>
public sealed class AnimalButtonsForBody : Behaviour
{
    public Character? character;
    public SceneObject? animalBody;
    public SceneObject[] buttons = [];
    readonly List<SceneObject> hidden = [];

    /// <summary>The buttons are put away for another form.</summary>
    public bool Away { get; private set; }

    protected override void OnLateUpdate()
    {
        var current = character?.currentController;
        bool animal = current == null || current == animalBody;
        if (animal != Away) return;
        Away = !animal;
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
