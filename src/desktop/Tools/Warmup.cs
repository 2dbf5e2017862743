using System.Reflection;
using System.Runtime.CompilerServices;

namespace Roadsmith.Desktop.Tools;

/// <summary>
/// Compiles the methods of the game's own assemblies on a worker thread while the window opens, so
/// the first scene load and the first frame do not wait for the JIT. It only compiles code; it
/// runs none, so the game's state is untouched.
/// </summary>
public static class Warmup
{
    /// <summary>Compiles every method of <paramref name="assemblies"/>; on the worker it is called on.</summary>
    public static void Compile(params Assembly[] assemblies)
    {
        foreach (var assembly in assemblies)
        {
            Type[] types;
            try { types = assembly.GetTypes(); }
            catch (ReflectionTypeLoadException e) { types = e.Types.Where(t => t != null).ToArray()!; }
            foreach (var type in types)
            {
                if (type.ContainsGenericParameters) continue;
                const BindingFlags all = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly;
                foreach (var method in type.GetMethods(all)) Prepare(method);
                foreach (var ctor in type.GetConstructors(all)) Prepare(ctor);
            }
        }
    }

    private static void Prepare(MethodBase method)
    {
        if (method.IsAbstract || method.ContainsGenericParameters) return;
        if ((method.MethodImplementationFlags & MethodImplAttributes.InternalCall) != 0) return;
        if (method.IsDefined(typeof(System.Runtime.InteropServices.UnmanagedCallersOnlyAttribute), false)) return;
        try
        {
            RuntimeHelpers.PrepareMethod(method.MethodHandle);
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException or NotSupportedException or BadImageFormatException or TypeLoadException)
        {
            // Whatever cannot be compiled ahead is simply compiled when first called.
        }
    }
}
