namespace Hordeline.Engine.Audio;

/// <summary>One file of content/sounds: a sample rate and the recipes made at it.</summary>
[ContentData]
public sealed class SoundRecipeFile
{
    public int sampleRate = 22050;
    public List<SoundRecipe> sounds = new();
}
