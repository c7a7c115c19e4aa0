using Tigerlands.Engine;

namespace Tigerlands.Game;

/// <summary>Every component type the game's objects can hold: the game's own and the engine's.</summary>
public static class GameComponents
{
    static readonly Lazy<Type[]> types = new(() => ComponentWarmup.TypesIn(typeof(GameComponents).Assembly, typeof(Component).Assembly));

    public static IReadOnlyList<Type> Types => types.Value;
}
