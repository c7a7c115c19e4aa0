namespace Tigerlands.Game.Tests.Playthrough;

/// <summary>
/// Play-throughs that have lost their way while other test classes ran beside them in the same process (a
/// robot or the tower left standing at the end of the bot's time); they run on their own until what they share
/// with the others is found.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class AloneCollection
{
    public const string Name = "Play-throughs run alone";
}
