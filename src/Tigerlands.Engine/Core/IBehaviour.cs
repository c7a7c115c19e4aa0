namespace Tigerlands.Engine.Core;

/// <summary>
/// Marks the behaviour base for the core, which sits below it and cannot name it: behaviours own routines and
/// timed calls that end with them, and receive messages. The engine's <c>Behaviour</c> is its one implementer.
/// </summary>
internal interface IBehaviour
{
}
