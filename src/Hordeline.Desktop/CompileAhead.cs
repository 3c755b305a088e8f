using System.Reflection;
using System.Runtime.CompilerServices;

namespace Hordeline.Desktop;

/// <summary>
/// Compiles the game's, the engine's and the physics library's methods on a background thread once the first frame
/// is on the screen, so the first time a battle needs one (the first ragdoll, the first blood, the win) the frame does
/// not wait for the compiler: in a plain build that was ~30 ms at the first kill. A published game is compiled ahead
/// already and gains little. Only compiles: nothing is called, so the game runs exactly as without it.
/// </summary>
internal static class CompileAhead
{
    private static readonly string[] Assemblies = ["Jitter2", "Hordeline.Engine", "Hordeline.Game"];

    public static void Start()
    {
        var thread = new Thread(Run) { IsBackground = true, Priority = ThreadPriority.BelowNormal, Name = "compile ahead" };
        thread.Start();
    }

    private static void Run()
    {
        foreach (var assembly in AppDomain.CurrentDomain.GetAssemblies().Where(a => Assemblies.Contains(a.GetName().Name)))
        {
            Type[] types;
            try
            {
                types = assembly.GetTypes();
            }
            catch (ReflectionTypeLoadException e)
            {
                types = e.Types.Where(t => t != null).ToArray()!;
            }
            foreach (var type in types)
            {
                if (type.ContainsGenericParameters) continue;
                const BindingFlags all = BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
                MethodBase[] methods;
                try
                {
                    methods = type.GetMethods(all).Cast<MethodBase>().Concat(type.GetConstructors(all)).ToArray();
                }
                catch (TypeLoadException)
                {
                    continue;
                }
                foreach (var method in methods)
                {
                    if (method.IsAbstract || method.ContainsGenericParameters || method.GetMethodBody() is null) continue;
                    try
                    {
                        RuntimeHelpers.PrepareMethod(method.MethodHandle);
                    }
                    catch (Exception e) when (e is ArgumentException or InvalidOperationException or NotSupportedException or BadImageFormatException or TypeLoadException)
                    {
                        // A method the runtime will not compile ahead is compiled when first called, as always.
                    }
                }
            }
        }
    }
}
