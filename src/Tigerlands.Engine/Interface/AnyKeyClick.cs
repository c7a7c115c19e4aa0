using Tigerlands.Engine.Behaviours;
using Tigerlands.Engine.Input;

namespace Tigerlands.Engine.Interface;

/// <summary>Clicks the button on its object when any key, or the pad's A or Start, goes down ("press any key").</summary>
public sealed class AnyKeyClick : Behaviour
{
    protected override void OnUpdate()
    {
        var input = Host.TryGet<InputSystem>();
        if (input == null) return;
        if (!input.AnyKeyDown && !input.GetGamepadButtonDown(PadButton.A) && !input.GetGamepadButtonDown(PadButton.Start)) return;
        if (GetComponent<Button>() is { } b && b.IsInteractable()) b.OnClick.Invoke();
    }
}
