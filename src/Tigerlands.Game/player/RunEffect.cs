using Tigerlands.Engine;

namespace Tigerlands.Game;

/// <summary>
/// The sprint of the third-person body: while the "Sprint" axis is full the body runs 3.5 times as fast with its
/// speed effect, its run stick and a quicker look; at rest all goes back. Values in between change nothing.
/// </summary>
public class RunEffect : Behaviour
{
    public IRunningSpeed? m_Animator;
    public SceneObject? effect;
    public bool running;
    float prevRun;
    public ILookSensitivity? cameraState;
    public SceneObject? runJoystick, walkJoyStick;

    /// <summary>Running speed when the component first ran.</summary>
    public float BaseRunningSpeed => prevRun;

    protected override void OnStart() => prevRun = m_Animator?.RunningSpeed ?? 0;

    protected override void OnUpdate()
    {
        float sprint = Input.GetAxis("Sprint");
        var box = GetComponent<BoxCollider>();
        if (sprint == 1)
        {
            if (box != null) box.Enabled = true;
            runJoystick?.SetActive(true);
            walkJoyStick?.SetActive(false);
            effect?.SetActive(true);
            if (cameraState != null) cameraState.HorizontalSensitivity = 5;
            if (m_Animator != null) m_Animator.RunningSpeed = prevRun * 3.5f;
        }
        else if (sprint == 0)
        {
            effect?.SetActive(false);
            if (box != null) box.Enabled = false;
            if (m_Animator != null) m_Animator.RunningSpeed = prevRun;
            runJoystick?.SetActive(false);
            if (cameraState != null) cameraState.HorizontalSensitivity = 2;
            walkJoyStick?.SetActive(true);
        }
    }
}
