using System.Numerics;
using Tigerlands.Engine;
using Tigerlands.Game.Art;

namespace Tigerlands.Game.Scenes;

/// <summary>
/// The step tutorial of "Metal Jungle": a tip card on the heads-up display with the step's explanation and a
/// gold pointer in the world. The steps: walk toward the outpost, take the robot form, hold fire, destroy a
/// robot; the chain counts one objective.
/// </summary>
public static class Level6Tutorial
{
    public const string Walk = "Head for the outpost: W or the stick.";
    public const string Switch = "Press Tab (Y on a pad) to take the robot form.";
    public const string Fire = "Hold Ctrl or the left mouse button to fire.";
    public const string Destroy = "Destroy a patrol robot: face it and fire.";
    public const float WalkSeconds = 2, FireSeconds = 1;

    /// <summary>How high above the spot it shows the pointer's tip floats.</summary>
    const float PointerHeight = 3;

    /// <summary>Builds the card (hidden; the level shows it) and the chain; <paramref name="walkTo"/> is what the first step points at.</summary>
    public static TutorialManager Build(StoryLevelContext c, Vector3 walkTo)
    {
        var theme = UiTheme.Default;
        var card = Ui.Panel(c.Ui.Hud.Transform, "Tutorial Card", Ui.Top, new Vector2(140, 40), new Vector2(640, 150), theme.PanelColor);
        Ui.Text(card.Transform, "Header", "TIP", Ui.TopLeft, new Vector2(26, 12), new Vector2(590, 40), 28, TextAlignment.MiddleLeft, bold: true, theme.Gold);
        var text = Ui.Text(card.Transform, "Explanation", "", Ui.TopLeft, new Vector2(26, 52), new Vector2(590, 86), 28, TextAlignment.UpperLeft);
        text.ShrinkToFit = true;
        text.MinFontSize = 18;
        card.Object.SetActive(false);

        var pointer = c.Scene.CreateObject("Tutorial Pointer", c.Content);
        var mesh = pointer.AddComponent<MeshRenderer>();
        mesh.Mesh = PropArt.TutorialPointer();
        mesh.Material = c.Art.Painted;
        pointer.SetActive(false);

        var manager = card.Object.AddComponent<TutorialManager>();
        manager.expText = text;
        manager.indicator = pointer.Transform;

        var spot = c.Scene.CreateObject("Walk Spot", c.Content);
        spot.Transform.Position = c.Ground(walkTo) + new Vector3(0, PointerHeight, 0);
        var walk = Step<MovementTutorial>(card, 0, Walk);
        walk.movementTime = WalkSeconds;
        walk.hasIndicator = true;
        walk.indicatorPosition = spot.Transform;

        Step<KeyTutorial>(card, 1, Switch).keys = ["Switch"];

        var fire = Step<HoldButtonTutorial>(card, 2, Fire);
        fire.movementTime = FireSeconds;
        var relay = fire.Object.AddComponent<HeldButtonRelay>();
        relay.button = "Fire";
        relay.step = fire;

        var destroy = Step<DestroyEnemyShip>(card, 3, Destroy);
        destroy.EnemyToDestroy = 1;
        destroy.Object.AddComponent<RobotKillRelay>().step = destroy;
        return manager;
    }

    static T Step<T>(Panel card, int order, string explanation) where T : Tutorial, new()
    {
        var o = card.Object.Scene.CreateObject($"Step {order}", card.Transform);
        var step = o.AddComponent<T>();
        step.order = order;
        step.explanation = explanation;
        return step;
    }
}
