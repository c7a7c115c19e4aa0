using System.Runtime.CompilerServices;
using Tigerlands.Engine.Animation;
using Tigerlands.Engine.Audio;
using Tigerlands.Engine.Core;
using Tigerlands.Engine.Effects;
using Tigerlands.Engine.Input;
using Tigerlands.Engine.Interface;
using Tigerlands.Engine.Navigation;
using Tigerlands.Engine.Physics;
using Tigerlands.Engine.Rendering;
using Tigerlands.Engine.Tween;

namespace Tigerlands.Engine.Hosting;

/// <summary>
/// The engine's own systems, made with every host in frame order, so that none joins while the host walks
/// its list and <c>X.Of(host)</c> is a plain look-up. Backends (the renderer) and the game add theirs to
/// their <see cref="FrameSlot"/>. The host knows this list only through the hook set here, so the core
/// does not depend on the folders of the systems.
/// </summary>
static class EngineSystems
{
#pragma warning disable CA2255 // the engine's one start-up hook: every host of the process needs its systems
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void Register() => GameHost.EngineSystems = Make;

    static IEnumerable<IEngineSystem> Make(GameHost host)
    {
        var input = new InputSystem();
        var ui = new InterfaceSystem(host);
        input.AddStage(ui);
        return
        [
            input,
            new PhysicsWorld(),
            new NavigationSystem(host),
            new AnimationSystem { Viewer = () => RenderWorld.Of(host).MainCamera is { } c ? (c.Transform.Position, c.Transform.Forward) : null },
            new TweenSystem(host),
            new EffectsSystem(host),
            new AudioSystem(host),
            ui,
        ];
    }
}
