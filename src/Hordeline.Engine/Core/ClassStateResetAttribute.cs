using System.Reflection;

namespace Hordeline.Engine;

/// <summary>
/// Marks a static, parameterless method that puts a class's class-level state back to how an application
/// start finds it. Scene reloads keep that state; <see cref="ResetAll"/> is what a restart (or a test) uses.
/// </summary>
[AttributeUsage(AttributeTargets.Method)]
public sealed class ClassStateResetAttribute : Attribute
{
    /// <summary>Calls every marked method of the assembly.</summary>
    public static void ResetAll(Assembly assembly)
    {
        foreach (var type in assembly.GetTypes())
            foreach (var m in type.GetMethods(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic))
                if (m.IsDefined(typeof(ClassStateResetAttribute)))
                {
                    if (m.GetParameters().Length != 0) throw new InvalidOperationException($"{type.Name}.{m.Name} must take no arguments to reset class state");
                    m.Invoke(null, null);
                }
    }
}
