using Tigerlands.Engine;

namespace Tigerlands.Game;

/// <summary>
/// Changes the player's body on the "Switch" button (Tab): once the character may transform, the next body of
/// <see cref="Character.controllers"/> takes the place and heading of the one in use, which is hidden; the
/// character's current body follows and its subscribers hear of it. The follow camera turns to the new body.
/// </summary>
public class BodySwitch : Behaviour
{
    public Character? character;

    /// <summary>Raised after a change of body: the old body, then the new one.</summary>
    public event Action<SceneObject, SceneObject>? Switched;

    /// <summary>Changes made so far.</summary>
    public int Switches { get; private set; }

    protected override void OnStart() => character ??= Character.Instance ?? GetComponent<Character>();

    protected override void OnUpdate()
    {
        if (Input.GetButtonDown("Switch")) TrySwitch();
    }

    /// <summary>Moves to the next body; false (and nothing changes) before the character may transform.</summary>
    public bool TrySwitch()
    {
        var c = character ?? Character.Instance;
        if (c == null || !c.CanTransform || c.controllers.Length < 2) return false;
        int from = c.ActiveControllerIndex, to = (from + 1) % c.controllers.Length;
        var old = c.controllers[from];
        var next = c.controllers[to];
        if (old == null || next == null) return false;
        next.Transform.SetPositionAndRotation(old.Transform.Position, old.Transform.Rotation);
        if (next.GetComponent<RigidBody>() is { } body)
        {
            body.Velocity = System.Numerics.Vector3.Zero;
            body.AngularVelocity = System.Numerics.Vector3.Zero;
        }
        old.SetActive(false);
        next.SetActive(true);
        c.SetCurrentBody(to);
        FollowWithCamera(next);
        if (SoundManager.Instance is { transformingSound: { } sound } sounds) sounds.PlayEffect(sound);
        Switches++;
        Switched?.Invoke(old, next);
        return true;
    }

    // The camera follows the new body's own target point when it has one.
    static void FollowWithCamera(SceneObject body)
    {
        var camera = CameraManager.singelton;
        if (camera == null) return;
        var target = body.Transform.FindDeep("Main Target") ?? body.Transform;
        camera.target = target;
        camera.main_Target = target;
    }
}
