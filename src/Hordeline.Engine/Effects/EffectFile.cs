namespace Hordeline.Engine.Effects;

/// <summary>One file of content/effects: an effect made of emitter parts.</summary>
public sealed class EffectFile
{
    public string name = "";
    public List<EffectNode> parts = new();
}
