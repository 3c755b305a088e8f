namespace Hordeline.Engine.Tests.Animation;

internal static class ObjectExtensions
{
    /// <summary>Runs <paramref name="change"/> on a freshly built object and hands it on, for building data inline.</summary>
    public static T Also<T>(this T value, Action<T> change)
    {
        change(value);
        return value;
    }
}
