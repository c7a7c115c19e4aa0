using Tigerlands.Engine;

namespace Tigerlands.Game;

/// <summary>
/// Presses its button with a gamepad button, while the button can be pressed and none of the panels in
/// front of it was open in the frame before (so the press that closes a message does not also reach here).
/// </summary>
public sealed class PadPress : Behaviour
{
    public PadButton Pad = PadButton.A;
    public SceneObject[] BlockedBy = [];

    bool blocked;

    protected override void OnUpdate()
    {
        if (blocked || Host.TryGet<InputSystem>() is not { } input || !input.GetGamepadButtonDown(Pad)) return;
        // A focused button takes the pad's A for itself.
        if (Pad == PadButton.A && Host.TryGet<InterfaceSystem>()?.FocusTookConfirm == true) return;
        if (GetComponent<Button>() is { } b && b.IsInteractable()) b.Click();
    }

    protected override void OnLateUpdate() => blocked = BlockedBy.Any(o => o.Exists() && o.ActiveInHierarchy);

    public static PadPress On(Button button, PadButton pad, params SceneObject?[] blockedBy)
    {
        var p = button.Object.AddComponent<PadPress>();
        p.Pad = pad;
        p.BlockedBy = [.. blockedBy.OfType<SceneObject>()];
        return p;
    }
}
