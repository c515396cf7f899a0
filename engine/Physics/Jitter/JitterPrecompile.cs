using System.Reflection;
using System.Runtime.CompilerServices;
using Jitter2;

namespace Vantrel.Engine;

/// <summary>
/// Compiles Jitter2's methods marked for full optimisation (its contact solver's vector paths) on a thread of their own.
/// Precompiled (ReadyToRun) images never hold such methods, so without this the JIT compiles each at its first call, on
/// the game thread, when the first level's first contacts are solved: milliseconds of one frame. Changes no result:
/// the code is the same as the first call would have compiled.
/// </summary>
public static class JitterPrecompile
{
    /// <summary>Starts compiling them on a background thread; a head start only, whatever stops it.</summary>
    public static void InBackground() =>
        new Thread(() =>
        {
            try
            {
                foreach (var method in Methods()) RuntimeHelpers.PrepareMethod(method.MethodHandle);
            }
            catch (Exception)
            {
                // The first calls compile what is left, as they would without this.
            }
        })
        { IsBackground = true, Name = "Jitter compiled ahead" }.Start();

    /// <summary>Jitter2's non-generic methods marked <see cref="MethodImplOptions.AggressiveOptimization"/>.</summary>
    public static IEnumerable<MethodInfo> Methods() =>
        typeof(World).Assembly.GetTypes()
            .Where(type => !type.ContainsGenericParameters)
            .SelectMany(type => type.GetMethods(BindingFlags.DeclaredOnly | BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic))
            .Where(method => !method.ContainsGenericParameters && (method.MethodImplementationFlags & MethodImplAttributes.AggressiveOptimization) != 0);
}
