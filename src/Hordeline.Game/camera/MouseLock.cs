using Hordeline.Engine;
using Hordeline.Engine.Input;

namespace Hordeline.Game;

/// <summary>Hides the pointer in every frame its object is active.</summary>
public sealed class MouseLock : Behaviour
{
    protected override void Update() => PointerInput.Of(Runtime!).hideCursor = true;
}
