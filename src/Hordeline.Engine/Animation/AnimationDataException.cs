namespace Hordeline.Engine.Animation;

/// <summary>Animation data that cannot run; lists every problem found, each naming where it is.</summary>
public sealed class AnimationDataException : Exception
{
    public AnimationDataException(string subject, IReadOnlyList<string> problems)
        : base($"{subject}: {string.Join("; ", problems)}")
    {
        Problems = problems;
    }

    public IReadOnlyList<string> Problems { get; }
}
