using System.Reflection;
using System.Reflection.Emit;
using System.Runtime.CompilerServices;

namespace Engine;

/// <summary>
/// Compiles the methods of some assemblies ahead of their first call, a slice at a time, so that the first time a
/// path runs in a process (a level's first load, the first dig, the first plan of the autoplay) does not wait for the
/// just-in-time compiler. Every method with a body of a type that is not an open generic is prepared; the calls in
/// those bodies are followed to the generic instantiations they name (a list of vectors, a dictionary keyed by a
/// struct, a generic method over a struct), which are prepared too, and their own calls a few levels down, with the
/// virtual methods of the hidden generic classes they make (a query's iterator). Calls through an interface on an
/// object the runtime makes (a dictionary's default comparer) are not found. A method that cannot be prepared is
/// skipped.
/// Preparing gives a method the code its first call would have got (quick code that tiering recompiles once hot), so
/// nothing about the methods changes but when they are compiled.
/// </summary>
public sealed class CodeWarmup
{
    /// <summary>How many calls deep the bodies of generic instantiations and outside methods are followed.</summary>
    public const int FollowDepth = 4;

    /// <summary>How many calls deep a hidden generic class made in a body has its virtual methods queued.</summary>
    public const int OverrideDepth = 2;

    /// <summary>
    /// The assemblies a warm-up of this process has finished: compiled code is the process's, so a later warm-up (a
    /// second runtime, as tests make) leaves them out.
    /// </summary>
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<Assembly, bool> Finished = new();

    private static OpCode[]? oneByte;
    private static OpCode[]? twoByte;

    private readonly Queue<Assembly> assemblies = new();
    private readonly HashSet<Assembly> queued = [];
    private readonly HashSet<Assembly> own = [];
    private readonly Queue<(MethodBase Method, int Depth)> methods = new();
    private readonly HashSet<(nint Method, nint Type)> seen = [];
    private readonly HashSet<nint> opened = [];
    private readonly int followDepth;
    private readonly Queue<Type> loose = new();
    private Type[]? types;
    private int nextType;

    /// <summary>A warm-up that follows calls <paramref name="followDepth"/> deep (<see cref="FollowDepth"/> by default).</summary>
    public CodeWarmup(int followDepth = FollowDepth) => this.followDepth = followDepth;

    /// <summary>
    /// The runtime's warm-up (made on the first call), holding the engine's assembly and its physics library's; the
    /// layers above add theirs.
    /// </summary>
    public static CodeWarmup Of(EngineRuntime runtime) =>
        runtime.Services.GetOrAdd(static () => new CodeWarmup().Add(typeof(CodeWarmup).Assembly).Add(typeof(Jitter2.World).Assembly));

    /// <summary>The method taken last (for the benchmarks that time them one by one).</summary>
    internal MethodBase? Last { get; private set; }

    /// <summary>Methods prepared so far.</summary>
    public int Prepared { get; private set; }

    /// <summary>Methods that could not be prepared (skipped).</summary>
    public int Failed { get; private set; }

    /// <summary>True once every queued assembly has been walked and every method found prepared.</summary>
    public bool Done => types == null && assemblies.Count == 0 && loose.Count == 0 && methods.Count == 0;

    /// <summary>
    /// The engine's types whose code every frame runs from the first frame of a process on (time, input, the lifecycle,
    /// routines, the UI's events, the physics step): nothing can be sliced into earlier frames for them, so
    /// <see cref="PrepareFrameLoop"/> compiles them at once.
    /// </summary>
    private static readonly Type[] FrameLoop =
    [
        typeof(EngineRuntime), typeof(Time), typeof(Input), typeof(InputState), typeof(Lifecycle), typeof(RoutineScheduler),
        typeof(Routine), typeof(PositionConstraint), typeof(ConstraintSource), typeof(ApplicationInfo), typeof(UI.EventSystem),
        typeof(UI.UiRegistry), typeof(Jitter2.World), typeof(Jitter2.Collision.DynamicTree), typeof(CodeWarmup),
    ];

    private static int frameLoopPrepared;

    /// <summary>
    /// Compiles the engine's frame loop (<see cref="FrameLoop"/>, with the types nested in them and <paramref name="more"/>)
    /// now, in one go: for a process's start, before its first frame, so the first frames do not compile them (about
    /// 600 methods with the splash's, 40-80 ms here, which the first two frames took instead). Once a process; later
    /// calls do nothing.
    /// </summary>
    public static void PrepareFrameLoop(params Type[] more)
    {
        if (Interlocked.Exchange(ref frameLoopPrepared, 1) == 1) return;
        // the types' own methods only: following their calls (as the sliced warm-up does) took four times as long
        var warmup = new CodeWarmup(followDepth: 0);
        foreach (var type in FrameLoop.Concat(more))
        {
            warmup.AddTypes(type);
            foreach (var nested in type.GetNestedTypes(BindingFlags.Public | BindingFlags.NonPublic)) warmup.AddTypes(nested);
        }
        while (!warmup.Step(int.MaxValue)) { }
    }

    /// <summary>True once a warm-up in this process has prepared the assembly's methods.</summary>
    public static bool IsWarm(Assembly assembly) => Finished.ContainsKey(assembly);

    /// <summary>
    /// Queues an assembly's methods (once; an assembly added again, or already prepared by a warm-up of this process,
    /// is ignored).
    /// </summary>
    public CodeWarmup Add(Assembly assembly)
    {
        if (!IsWarm(assembly) && queued.Add(assembly))
        {
            assemblies.Enqueue(assembly);
            own.Add(assembly);
        }
        return this;
    }

    /// <summary>Queues the methods of some types only (their assemblies count as queued for what their bodies call).</summary>
    internal CodeWarmup AddTypes(params Type[] some)
    {
        foreach (var type in some)
        {
            loose.Enqueue(type);
            own.Add(type.Assembly);
        }
        return this;
    }

    /// <summary>
    /// Prepares methods until <paramref name="clock"/> (seconds) passes <paramref name="seconds"/> from now or nothing
    /// is left; at least one method is prepared a call, so the work always moves on. Returns <see cref="Done"/>.
    /// </summary>
    public bool Step(Func<double> clock, double seconds)
    {
        var until = clock() + seconds;
        do
        {
            if (!Next()) return true;
        }
        while (clock() < until);
        return Done;
    }

    /// <summary>Prepares up to <paramref name="count"/> methods (for callers with no clock). Returns <see cref="Done"/>.</summary>
    public bool Step(int count)
    {
        for (var i = 0; i < count; i++)
            if (!Next()) return true;
        return Done;
    }

    private bool Next()
    {
        while (methods.Count == 0)
        {
            if (loose.Count > 0)
            {
                QueueMethodsOf(loose.Dequeue());
                continue;
            }
            if (types == null)
            {
                if (assemblies.Count == 0)
                {
                    foreach (var done in queued) Finished.TryAdd(done, true);
                    return false;
                }
                types = TypesOf(assemblies.Dequeue());
                nextType = 0;
                continue;
            }
            if (nextType >= types.Length)
            {
                types = null;
                continue;
            }
            QueueMethodsOf(types[nextType++]);
        }
        var (method, depth) = methods.Dequeue();
        Last = method;
        Prepare(method);
        if (depth < followDepth) Follow(method, depth + 1);
        return true;
    }

    private static Type[] TypesOf(Assembly assembly)
    {
        try
        {
            return assembly.GetTypes();
        }
        catch (ReflectionTypeLoadException e)
        {
            return e.Types.Where(t => t != null).ToArray()!;
        }
    }

    private void QueueMethodsOf(Type type)
    {
        if (type.ContainsGenericParameters) return;
        const BindingFlags all = BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        MethodInfo[] found;
        ConstructorInfo[] made;
        try
        {
            found = type.GetMethods(all);
            made = type.GetConstructors(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic);
            // a method that implements an interface is compiled by preparing it only once the type's interface map
            // has been asked for; before that, preparing it does nothing and its first call through the interface
            // compiles it
            if (!type.IsInterface)
                foreach (var face in type.GetInterfaces())
                    if (!face.ContainsGenericParameters) type.GetInterfaceMap(face);
        }
        catch (Exception e) when (e is TypeLoadException or FileNotFoundException or BadImageFormatException or ArgumentException or InvalidOperationException)
        {
            Failed++;
            return;
        }
        foreach (var m in found)
            if (!m.IsAbstract && !m.ContainsGenericParameters) Queue(m, 0);
        foreach (var c in made) Queue(c, 0);
        if (type.TypeInitializer is { } init) Queue(init, 0);
    }

    /// <summary>Queues the virtual methods a hidden generic class and its hidden generic bases declare.</summary>
    private void QueueOverrides(Type type, int depth)
    {
        const BindingFlags all = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        for (var t = type; t is { IsConstructedGenericType: true, IsVisible: false, ContainsGenericParameters: false }; t = t.BaseType)
        {
            if (!opened.Add(t.TypeHandle.Value)) return;
            try
            {
                foreach (var m in t.GetMethods(all))
                    if (m is { IsVirtual: true, IsAbstract: false, ContainsGenericParameters: false }) Queue(m, depth);
            }
            catch (Exception e) when (e is TypeLoadException or FileNotFoundException or BadImageFormatException or NotSupportedException)
            {
                Failed++;
                return;
            }
        }
    }

    private void Queue(MethodBase method, int depth)
    {
        if (method.DeclaringType is not { } type) return;
        if (seen.Add((method.MethodHandle.Value, type.TypeHandle.Value))) methods.Enqueue((method, depth));
    }

    private void Prepare(MethodBase method)
    {
        try
        {
            // an array's accessors have no body but a stub made at their first call, which preparing makes too
            if (!method.DeclaringType!.IsArray && !HasBody(method)) return;
            var generic = method.DeclaringType!.IsGenericType || method.IsGenericMethod;
            if (generic)
            {
                var typeArgs = method.DeclaringType.IsGenericType ? method.DeclaringType.GetGenericArguments() : [];
                var methodArgs = method.IsGenericMethod ? method.GetGenericArguments() : [];
                var handles = new RuntimeTypeHandle[typeArgs.Length + methodArgs.Length];
                for (var i = 0; i < typeArgs.Length; i++) handles[i] = typeArgs[i].TypeHandle;
                for (var i = 0; i < methodArgs.Length; i++) handles[typeArgs.Length + i] = methodArgs[i].TypeHandle;
                RuntimeHelpers.PrepareMethod(method.MethodHandle, handles);
            }
            else
            {
                RuntimeHelpers.PrepareMethod(method.MethodHandle);
            }
            Prepared++;
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException or NotSupportedException or TypeLoadException
            or BadImageFormatException or FileNotFoundException or MemberAccessException or InvalidProgramException)
        {
            Failed++;
        }
    }

    /// <summary>True when the method has IL of its own (not abstract, not a native or runtime-made method).</summary>
    private static bool HasBody(MethodBase method) =>
        (method.MethodImplementationFlags & (MethodImplAttributes.CodeTypeMask | MethodImplAttributes.InternalCall)) == MethodImplAttributes.IL
        && (method.Attributes & (MethodAttributes.PinvokeImpl | MethodAttributes.Abstract)) == 0;

    /// <summary>Queues the generic instantiations (and, a level down, the outside methods) a body calls.</summary>
    private void Follow(MethodBase method, int depth)
    {
        if (!HasBody(method)) return;
        byte[]? il;
        try
        {
            il = method.GetMethodBody()?.GetILAsByteArray();
        }
        catch (Exception e) when (e is InvalidOperationException or NotSupportedException or BadImageFormatException)
        {
            return;
        }
        if (il == null) return;
        var typeArgs = method.DeclaringType is { IsGenericType: true } t ? t.GetGenericArguments() : null;
        var methodArgs = method.IsGenericMethod ? method.GetGenericArguments() : null;
        var ownCode = own.Contains(method.Module.Assembly);
        var (one, two) = OpCodeTables();
        var at = 0;
        while (at < il.Length)
        {
            OpCode code;
            if (il[at] == 0xFE && at + 1 < il.Length)
            {
                code = two[il[at + 1]];
                at += 2;
            }
            else
            {
                code = one[il[at]];
                at += 1;
            }
            if (code.Size == 0) return; // not an opcode: stop reading this body
            if (code.OperandType == OperandType.InlineField && at + 4 <= il.Length)
            {
                // a static field of a generic instantiation (an empty array's) runs its static constructor first
                try
                {
                    if (method.Module.ResolveField(BitConverter.ToInt32(il, at), typeArgs, methodArgs) is { IsStatic: true, DeclaringType: { IsConstructedGenericType: true, ContainsGenericParameters: false } holder }
                        && holder.TypeInitializer is { } init) Queue(init, depth);
                }
                catch (Exception e) when (e is ArgumentException or TypeLoadException or MissingFieldException or BadImageFormatException
                    or FileNotFoundException or NotSupportedException)
                {
                    // a field this process cannot load: never read either
                }
            }
            if (code.OperandType == OperandType.InlineMethod && at + 4 <= il.Length)
            {
                var token = BitConverter.ToInt32(il, at);
                MethodBase? callee = null;
                try
                {
                    callee = method.Module.ResolveMethod(token, typeArgs, methodArgs);
                }
                catch (Exception e) when (e is ArgumentException or TypeLoadException or MissingMethodException or BadImageFormatException
                    or FileNotFoundException or NotSupportedException)
                {
                    // a member this body names that this process cannot load: never called either
                }
                if (callee is { IsAbstract: false, ContainsGenericParameters: false, DeclaringType: { } owner })
                {
                    // a generic instantiation's static constructor (an empty array's, a list's) runs at its first use
                    if (owner.IsConstructedGenericType && owner.TypeInitializer is { } init) Queue(init, depth);
                    var instantiated = owner.IsConstructedGenericType || callee.IsGenericMethod;
                    // a plain method of the queued assemblies is queued with its type; one outside them is only
                    // followed from this code's own bodies (one level out)
                    if (instantiated || owner.IsArray || (!own.Contains(callee.Module.Assembly) && ownCode)) Queue(callee, depth);
                    // a hidden generic class made here (a query's iterator, a comparer) is driven through its virtual
                    // methods, which no body names
                    if (callee is ConstructorInfo && owner is { IsConstructedGenericType: true, IsVisible: false } && depth <= OverrideDepth) QueueOverrides(owner, depth);
                }
            }
            at += OperandSize(code.OperandType, il, at);
        }
    }

    private static int OperandSize(OperandType type, byte[] il, int at) => type switch
    {
        OperandType.InlineNone => 0,
        OperandType.ShortInlineBrTarget or OperandType.ShortInlineI or OperandType.ShortInlineVar => 1,
        OperandType.InlineVar => 2,
        OperandType.InlineI8 or OperandType.InlineR => 8,
        OperandType.InlineSwitch => at + 4 <= il.Length ? 4 + 4 * BitConverter.ToInt32(il, at) : il.Length,
        _ => 4,
    };

    private static (OpCode[] One, OpCode[] Two) OpCodeTables()
    {
        if (oneByte != null && twoByte != null) return (oneByte, twoByte);
        var one = new OpCode[256];
        var two = new OpCode[256];
        foreach (var field in typeof(OpCodes).GetFields(BindingFlags.Public | BindingFlags.Static))
        {
            if (field.GetValue(null) is not OpCode code) continue;
            var value = (ushort)code.Value;
            if (code.Size == 1) one[value] = code;
            else two[value & 0xFF] = code;
        }
        oneByte = one;
        twoByte = two;
        return (one, two);
    }
}
