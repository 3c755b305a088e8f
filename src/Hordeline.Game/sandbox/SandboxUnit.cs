using System.Numerics;
using Hordeline.Engine;
using Hordeline.Engine.Content;

namespace Hordeline.Game;

/// <summary>One unit of a sandbox set-up: a fighter kind ("Hammer") or a zombie template ("templates/zombies/walker"), and where it stands.</summary>
[ContentData]
public sealed class SandboxUnit
{
    public string kind = "";

    public Vector3 at;
}
