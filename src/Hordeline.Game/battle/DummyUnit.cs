using Hordeline.Engine;

namespace Hordeline.Game;

/// <summary>A scene object that counts as a human for the roster without fighting: a level holding one cannot be lost.</summary>
public sealed class DummyUnit : Behaviour
{
    protected override void Awake() => CharacterMANAGER.Instance?.AddHuman(transform);
}
