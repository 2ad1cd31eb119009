using System.Diagnostics;
using System.Reflection;
using System.Reflection.PortableExecutable;
using System.Runtime.CompilerServices;

namespace Shatterfield.Engine.Core;

/// <summary>
/// Compiles the game's methods on background threads while a scene loads, so the first meteor, the first
/// ship through a gate and the first contact of a kind do not stop the frame to compile the code they run.
/// It only compiles: no static constructor runs, nothing is called, nothing in the scene is touched, and
/// nothing is logged from its threads. The game's own warm-up runs once per process; later loads find the
/// work done or under way.
/// </summary>
public sealed class CodeWarmUp
{
    [NotGameState("Compiled code stays compiled: one warm-up per process serves every scene and every reset.")]
    private static CodeWarmUp? _game;

    private readonly MethodQueue _queue;
    private int _started;
    private int _prepared;
    private int _failed;
    private long _startedAt;
    private long _finishedAt;

    private CodeWarmUp(MethodQueue queue) => _queue = queue;

    /// <summary>
    /// A warm-up of every type of the given assemblies, in their order, and of the value-type generics their
    /// fields hold; precompiled (ReadyToRun) assemblies are left out, their code is ready.
    /// </summary>
    public static CodeWarmUp OfAssemblies(IEnumerable<Assembly> assemblies) => new(new MethodQueue(assemblies.Distinct(), []));

    /// <summary>A warm-up of the given (closed) types only, and of the value-type generics their fields hold.</summary>
    public static CodeWarmUp OfTypes(IEnumerable<Type> types) => new(new MethodQueue([], types));

    /// <summary>The game's warm-up, once one was started.</summary>
    public static CodeWarmUp? Game => Volatile.Read(ref _game);

    /// <summary>
    /// Starts the game's warm-up of the given assemblies, unless this process already has one; returns the
    /// one that runs. Scene loads call it, so whichever host builds the game gets it.
    /// </summary>
    public static CodeWarmUp StartForGame(params Assembly[] assemblies)
    {
        CodeWarmUp fresh = OfAssemblies(assemblies);
        CodeWarmUp? running = Interlocked.CompareExchange(ref _game, fresh, null);
        if (running != null) return running;
        // A few threads are done before a headless run reaches its first strike; more would only crowd the game's own thread.
        fresh.Start(Math.Clamp(Environment.ProcessorCount / 4, 1, 3));
        return fresh;
    }

    /// <summary>Methods compiled (or found compiled already) so far.</summary>
    public int Prepared => Volatile.Read(ref _prepared);

    /// <summary>Methods the runtime refused to prepare ahead (they compile on their first call as usual).</summary>
    public int Failed => Volatile.Read(ref _failed);

    public bool Started => Volatile.Read(ref _started) != 0;

    public bool Finished => Volatile.Read(ref _finishedAt) != 0;

    /// <summary>How long the warm-up took from its start to its last method; zero while it runs.</summary>
    public TimeSpan Duration => Finished ? Stopwatch.GetElapsedTime(_startedAt, Volatile.Read(ref _finishedAt)) : TimeSpan.Zero;

    /// <summary>Starts compiling on <paramref name="threads"/> background threads; a second call does nothing.</summary>
    public void Start(int threads)
    {
        if (Interlocked.Exchange(ref _started, 1) != 0) return;
        _startedAt = Stopwatch.GetTimestamp();
        int running = Math.Max(1, threads);
        int count = running;
        for (int i = 0; i < count; i++)
        {
            var thread = new Thread(() =>
            {
                Drain();
                if (Interlocked.Decrement(ref running) == 0) Volatile.Write(ref _finishedAt, Stopwatch.GetTimestamp());
            })
            {
                IsBackground = true,
                Priority = ThreadPriority.BelowNormal,
                Name = "Code warm-up " + i,
            };
            thread.Start();
        }
    }

    /// <summary>Waits for a started warm-up to end; false when it was never started or the time ran out first.</summary>
    public bool WaitUntilFinished(TimeSpan timeout)
    {
        long deadline = Stopwatch.GetTimestamp() + (long)(timeout.TotalSeconds * Stopwatch.Frequency);
        while (!Finished)
        {
            if (!Started || Stopwatch.GetTimestamp() > deadline) return false;
            Thread.Sleep(5);
        }
        return true;
    }

    /// <summary>Whether a method can be compiled ahead: it has IL of its own and no open type parameters.</summary>
    public static bool CanPrepare(MethodBase method)
    {
        if (method.IsAbstract || method.ContainsGenericParameters) return false;
        if ((method.Attributes & MethodAttributes.PinvokeImpl) != 0) return false;
        MethodImplAttributes impl = method.MethodImplementationFlags;
        return (impl & MethodImplAttributes.CodeTypeMask) == MethodImplAttributes.IL && (impl & MethodImplAttributes.InternalCall) == 0;
    }

    /// <summary>
    /// The closed generic types over at least one value type that the fields of <paramref name="type"/> hold
    /// (arrays of them included): their code is made per value type, so the game's own methods do not cover it.
    /// </summary>
    public static IEnumerable<Type> ValueTypeGenericsOf(Type type)
    {
        FieldInfo[] fields;
        try
        {
            fields = type.GetFields(MethodQueue.Declared);
        }
        catch (Exception)
        {
            yield break;
        }
        foreach (FieldInfo field in fields)
        {
            Type held = field.FieldType;
            while (held.IsArray) held = held.GetElementType()!;
            if (held.IsConstructedGenericType && !held.ContainsGenericParameters && held.GenericTypeArguments.Any(a => a.IsValueType)) yield return held;
        }
    }

    private void Drain()
    {
        while (_queue.TryTake(out RuntimeMethodHandle handle, ref _failed))
        {
            try
            {
                // The entry point first: a method nothing has reached yet has none, and the runtime will not compile
                // such a method ahead (interface implementations were the ones seen left for their first call).
                handle.GetFunctionPointer();
                RuntimeHelpers.PrepareMethod(handle);
                Interlocked.Increment(ref _prepared);
            }
            catch (Exception)
            {
                // Some methods cannot be prepared outside their generic context; they compile when first called.
                Interlocked.Increment(ref _failed);
            }
        }
    }

    /// <summary>The methods to compile, assembly by assembly and type by type, handed out to the warm-up threads in that order.</summary>
    private sealed class MethodQueue
    {
        public const BindingFlags Declared = BindingFlags.DeclaredOnly | BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic;
        private readonly object _gate = new();
        private readonly Queue<Assembly> _assemblies;
        private readonly Queue<Type> _types = new();
        private readonly Queue<RuntimeMethodHandle> _methods = new();
        private readonly HashSet<Type> _genericsQueued = new();

        // The assemblies' types are listed on the warm-up threads, not on the loading one.
        public MethodQueue(IEnumerable<Assembly> assemblies, IEnumerable<Type> types)
        {
            _assemblies = new Queue<Assembly>(assemblies);
            QueueTypes(types.ToArray());
        }

        public bool TryTake(out RuntimeMethodHandle handle, ref int failed)
        {
            lock (_gate)
            {
                while (_methods.Count == 0)
                {
                    if (_types.Count > 0)
                    {
                        if (!Fill(_types.Dequeue())) Interlocked.Increment(ref failed);
                        continue;
                    }
                    if (_assemblies.Count == 0)
                    {
                        handle = default;
                        return false;
                    }
                    Assembly next = _assemblies.Dequeue();
                    if (!IsPrecompiled(next)) QueueTypes(TypesOf(next));
                }
                handle = _methods.Dequeue();
                return true;
            }
        }

        private void QueueTypes(Type[] types)
        {
            foreach (Type type in types)
                if (!type.ContainsGenericParameters) _types.Enqueue(type);
            foreach (Type type in types)
                foreach (Type generic in ValueTypeGenericsOf(type))
                    if (_genericsQueued.Add(generic)) _types.Enqueue(generic);
        }

        /// <summary>Queues the type's constructors and methods; false when the type cannot list them.</summary>
        private bool Fill(Type type)
        {
            try
            {
                foreach (ConstructorInfo constructor in type.GetConstructors(Declared))
                    if (!constructor.IsStatic && CanPrepare(constructor)) _methods.Enqueue(constructor.MethodHandle);
                foreach (MethodInfo method in type.GetMethods(Declared))
                    if (CanPrepare(method)) _methods.Enqueue(method.MethodHandle);
                return true;
            }
            catch (Exception)
            {
                return false;
            }
        }

        /// <summary>
        /// Whether the assembly carries precompiled (ReadyToRun) code, as a published build does. Its code is
        /// ready then; what little still compiles at first use (generics over the platform's value types) cost
        /// the scene load more, when warmed beside it, than it spared the first strikes.
        /// </summary>
        private static bool IsPrecompiled(Assembly assembly)
        {
            try
            {
                if (string.IsNullOrEmpty(assembly.Location)) return false;
                using var reader = new PEReader(File.OpenRead(assembly.Location));
                return reader.PEHeaders.CorHeader is { ManagedNativeHeaderDirectory.Size: > 0 };
            }
            catch (Exception)
            {
                return false;
            }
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
    }
}
