namespace Tigerlands.Engine.Tests.Core;

/// <summary>Tests that open and close the process's one log file run alone, so no other test writes into it meanwhile.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class LogFileCollection
{
    public const string Name = "log file";
}
