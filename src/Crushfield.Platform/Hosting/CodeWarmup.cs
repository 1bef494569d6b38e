using System.Diagnostics.CodeAnalysis;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Crushfield.Platform.Hosting;

/// <summary>
/// Compiles the game's code on a background thread once the first frames are up, so the first
/// wreck, the first PLAY and the first result screen do not stop the frame to compile the code
/// they run for the first time. Compiling runs no code of its own: no static constructors, no
/// side effects.
/// </summary>
public sealed class CodeWarmup : IEngineModule
{
    // Late enough that start-up has the processor to itself, early enough to be done before play.
    private const int StartFrame = 3;

    private readonly Assembly[] _assemblies;
    private int _frames;

    // What trimming removed is simply not compiled ahead: the warm-up only ever finds less to do.
    [UnconditionalSuppressMessage("Trimming", "IL2026", Justification = "Finding fewer members only shortens the warm-up.")]
    [UnconditionalSuppressMessage("Trimming", "IL2075", Justification = "Finding fewer members only shortens the warm-up.")]
    /// <summary>The assemblies given and the libraries they use, the framework's own left out (it comes compiled).</summary>
    public CodeWarmup(params Assembly[] assemblies)
    {
        var list = new List<Assembly>(assemblies);
        foreach (var a in assemblies)
            foreach (var name in a.GetReferencedAssemblies())
            {
                if (name.Name is null || name.Name.StartsWith("System", StringComparison.Ordinal) || name.Name.StartsWith("Microsoft", StringComparison.Ordinal)
                    || name.Name == "netstandard" || list.Exists(x => x.GetName().Name == name.Name)) continue;
                try { list.Add(Assembly.Load(name)); }
                catch (Exception ex) when (ex is FileNotFoundException or FileLoadException or BadImageFormatException) { }
            }
        _assemblies = [.. list];
    }

    /// <summary>Methods compiled so far; the warm-up is over once <see cref="Done"/>.</summary>
    public int Compiled => Volatile.Read(ref _compiled);
    public bool Done => Volatile.Read(ref _done) != 0;
    private int _compiled, _done;

    void IEngineModule.OnLateFrame()
    {
        // A native build has nothing left to compile.
        if (++_frames != StartFrame || !RuntimeFeature.IsDynamicCodeSupported) return;
        var thread = new Thread(RunGuarded) { IsBackground = true, Name = "code warm-up", Priority = ThreadPriority.BelowNormal };
        thread.Start();
    }

    // A warm-up that fails costs only the time it saves: never the game.
    private void RunGuarded()
    {
        try { Run(); }
        catch (Exception ex) { Diagnostics.Log.Warning($"code warm-up stopped: {ex.Message}"); }
        finally { Volatile.Write(ref _done, 1); }
    }

    /// <summary>Compiles every concrete, non-generic method and constructor of the assemblies now.</summary>
    // What trimming removed is simply not compiled ahead: the warm-up only ever finds less to do.
    [UnconditionalSuppressMessage("Trimming", "IL2026", Justification = "Finding fewer members only shortens the warm-up.")]
    [UnconditionalSuppressMessage("Trimming", "IL2075", Justification = "Finding fewer members only shortens the warm-up.")]
    [UnconditionalSuppressMessage("Trimming", "IL2065", Justification = "Finding fewer members only shortens the warm-up.")]
    public void Run()
    {
        const BindingFlags all = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly;
        foreach (var assembly in _assemblies)
        {
            Type?[] types;
            try { types = assembly.GetTypes(); }
            catch (ReflectionTypeLoadException ex) { types = ex.Types; }
            foreach (var type in types)
            {
                if (type is null || type.ContainsGenericParameters) continue;
                MethodBase[] methods;
                try { methods = [.. type.GetMethods(all), .. type.GetConstructors(all)]; }
                catch (Exception ex) when (ex is TypeLoadException or FileNotFoundException) { continue; }
                foreach (var m in methods)
                {
                    if (m.IsAbstract || m.ContainsGenericParameters || m.IsStatic && m.IsConstructor) continue;
                    if ((m.MethodImplementationFlags & (MethodImplAttributes.InternalCall | MethodImplAttributes.Runtime)) != 0) continue;
                    if ((m.Attributes & MethodAttributes.PinvokeImpl) != 0) continue;
                    try { RuntimeHelpers.PrepareMethod(m.MethodHandle); Interlocked.Increment(ref _compiled); }
                    catch (Exception ex) when (ex is ArgumentException or BadImageFormatException or InvalidOperationException or TypeLoadException or FileNotFoundException or MissingMethodException) { }
                }
            }
        }
        Volatile.Write(ref _done, 1);
    }
}
