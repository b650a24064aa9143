using System.Reflection;
using System.Runtime.CompilerServices;

namespace Phalanx.Desktop;

/// <summary>
/// Compiles the game's code on a background thread while the window opens and the content is checked, so the
/// first frames of the main scene, of a level and of the first fight do not stop to compile the methods they
/// meet for the first time (the first start of a run had a frame of over 200 ms). Only non-generic methods
/// can be prepared ahead; generic ones still compile on first use. Preparing runs no code of the game (no
/// static constructors), so nothing the game does changes; the one initialiser run on purpose is the database
/// library's, which loads its native part.
/// </summary>
internal static class CodeWarmup
{
    public static Thread Start(params Assembly[] assemblies)
    {
        var thread = new Thread(() =>
        {
            Prepare(assemblies);
            LoadDatabaseLibrary();
        })
        {
            IsBackground = true,
            Name = "Code warm-up",
            Priority = ThreadPriority.BelowNormal,
        };
        thread.Start();
        return thread;
    }

    /// <summary>
    /// Loads the database library the analytics store opens in the main scene's first frame: the runtime runs a
    /// type initialiser once, and a caller on the main thread meanwhile waits for it instead of running it again.
    /// </summary>
    private static void LoadDatabaseLibrary()
    {
        try
        {
            RuntimeHelpers.RunClassConstructor(typeof(Microsoft.Data.Sqlite.SqliteConnection).TypeHandle);
        }
        catch (TypeInitializationException)
        {
            // The store reports a missing library itself when it opens; nothing to add here.
        }
    }

    /// <summary>Prepares every method and constructor of the assemblies that can be compiled without type arguments; returns how many.</summary>
    internal static int Prepare(IEnumerable<Assembly> assemblies)
    {
        const BindingFlags ALL = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly;
        var prepared = 0;
        foreach (var assembly in assemblies)
        {
            Type[] types;
            try
            {
                types = assembly.GetTypes();
            }
            catch (ReflectionTypeLoadException e)
            {
                types = e.Types.Where(t => t is not null).ToArray()!;
            }

            foreach (var type in types)
            {
                if (type.ContainsGenericParameters)
                {
                    continue;
                }

                foreach (var method in type.GetMethods(ALL))
                {
                    prepared += TryPrepare(method) ? 1 : 0;
                }

                foreach (var constructor in type.GetConstructors(ALL))
                {
                    // A type initialiser is the runtime's to run; preparing it could run it early.
                    prepared += !constructor.IsStatic && TryPrepare(constructor) ? 1 : 0;
                }
            }
        }

        return prepared;
    }

    private static bool TryPrepare(MethodBase method)
    {
        if (method.IsAbstract || method.ContainsGenericParameters ||
            (method.MethodImplementationFlags & (MethodImplAttributes.InternalCall | MethodImplAttributes.Runtime)) != 0 ||
            (method.Attributes & MethodAttributes.PinvokeImpl) != 0)
        {
            return false;
        }

        try
        {
            RuntimeHelpers.PrepareMethod(method.MethodHandle);
            return true;
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException or NotSupportedException or BadImageFormatException or TypeLoadException or MissingMethodException or FileNotFoundException)
        {
            // A method the runtime will not compile ahead (it needs a missing optional library, say) compiles on first use as before.
            return false;
        }
    }
}
