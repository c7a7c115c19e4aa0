using Tigerlands.Engine;

namespace Tigerlands.Game;

/// <summary>The intro camera: flies the level's opening view, fades, then asks for the instruction panel (or at once when skipped).</summary>
public class Cinematic : Behaviour
{
    public const string IntroState = "IntroScene", FadeParameter = "Fade";

    public string[] places = [];
    public Transform[] camCivilianPoints = [];
    public Transform? points;
    public Animator? cameraFader;
    public Animator? cinamaticCameraAnimator;
    bool skip;

    /// <summary>The intro has begun its flight.</summary>
    public bool Started { get; private set; }

    protected override void OnStart()
    {
        int current = LevelManager.Instance?.Current ?? 1;
        if (points != null && current >= 1 && current <= camCivilianPoints.Length && camCivilianPoints[current - 1] != null)
            points.Position = camCivilianPoints[current - 1].Position;
        cinamaticCameraAnimator?.Play(IntroState);
        skip = false;
        Started = true;
    }

    protected override void OnUpdate()
    {
        float t = cinamaticCameraAnimator?.GetCurrentState(0).NormalizedTime ?? 0;
        if (t >= 1.0f) cameraFader?.SetBool(FadeParameter, true);
        if (t >= 1.2f || skip) LevelManager.Instance?.ShowInstructiondialogue();
    }

    public void Skip() => skip = true;
}
