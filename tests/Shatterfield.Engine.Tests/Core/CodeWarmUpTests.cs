using System.Numerics;
using System.Reflection;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Shatterfield.Engine.Core;

namespace Shatterfield.Engine.Tests.Core;

public class CodeWarmUpTests
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(30);

    /// <summary>
    /// How many methods this thread compiled while running <paramref name="action"/>. The action's own
    /// code is compiled first, so only what it calls is counted.
    /// </summary>
    private static long CompiledWhile(Action action)
    {
        RuntimeHelpers.PrepareMethod(action.Method.MethodHandle);
        long before = System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true);
        action();
        return System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true) - before;
    }

    [Fact]
    public void Code_the_warm_up_went_through_runs_for_the_first_time_without_compiling_on_the_game_thread()
    {
        // Built before the warm-up so that creating it (its static constructor) is not what is measured.
        RuntimeHelpers.PrepareMethod(typeof(CodeWarmUpTests).GetMethod(nameof(Strike), BindingFlags.NonPublic | BindingFlags.Static)!.MethodHandle);
        var warmed = new WarmedStrike();
        var cold = new ColdStrike();
        CodeWarmUp warmUp = CodeWarmUp.OfTypes([typeof(WarmedStrike)]);
        warmUp.Start(2);
        Assert.True(warmUp.WaitUntilFinished(Patience));

        Assert.Equal(0, CompiledWhile(() => Strike(warmed)));
        // The control: the same first calls on a type the warm-up never saw do compile here.
        Assert.True(CompiledWhile(() => Strike(cold)) > 0);
        Assert.Equal(0, warmUp.Failed);
        Assert.True(warmUp.Prepared > 0);
        Assert.True(warmUp.Duration > TimeSpan.Zero);
    }

    // Through the interface, as the game reaches fleets and aiming arrows: interface implementations were the
    // methods the runtime left uncompiled until the warm-up asked for their entry points first.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void Strike(IStrike strike)
    {
        strike.Hit(new Vector2(1f, 2f));
        strike.Crater();
    }

    [Fact]
    public void A_warm_up_never_runs_static_constructors()
    {
        CodeWarmUp warmUp = CodeWarmUp.OfTypes([typeof(CountedOnFirstUse)]);
        warmUp.Start(1);
        Assert.True(warmUp.WaitUntilFinished(Patience));

        Assert.True(warmUp.Prepared > 0);
        Assert.Equal(0, StaticConstructorCounter.Runs);
    }

    [Fact]
    public void Waiting_for_a_warm_up_that_never_started_is_false_at_once()
    {
        CodeWarmUp warmUp = CodeWarmUp.OfTypes([typeof(WarmedStrike)]);
        Assert.False(warmUp.WaitUntilFinished(Patience));
        Assert.False(warmUp.Finished);
        Assert.Equal(TimeSpan.Zero, warmUp.Duration);
    }

    [Fact]
    public void The_game_warm_up_starts_once_per_process()
    {
        // Not this assembly: the other tests here count what their first calls compile.
        CodeWarmUp first = CodeWarmUp.StartForGame(typeof(GameEngine).Assembly);
        CodeWarmUp second = CodeWarmUp.StartForGame(typeof(GameEngine).Assembly);
        Assert.Same(first, second);
        Assert.Same(first, CodeWarmUp.Game);
        Assert.True(first.Started);
    }

    public static TheoryData<string, bool> Methods => new()
    {
        { nameof(Fixtures.Plain), true },
        { nameof(Fixtures.Generic), false },
        { nameof(Fixtures.Native), false },
        { nameof(Fixtures.Abstract), false },
    };

    [Theory]
    [MemberData(nameof(Methods))]
    public void Only_methods_with_code_of_their_own_and_no_open_type_parameters_are_prepared(string name, bool prepared)
    {
        MethodInfo method = typeof(Fixtures).GetMethod(name, BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Static | BindingFlags.Instance)!;
        Assert.Equal(prepared, CodeWarmUp.CanPrepare(method));
    }

    [Fact]
    public void The_generics_a_type_holds_over_value_types_are_warmed_and_those_over_classes_are_not()
    {
        List<Type> held = CodeWarmUp.ValueTypeGenericsOf(typeof(Fixtures)).ToList();

        Assert.Contains(typeof(List<Vector2>), held);
        Assert.Contains(typeof(Dictionary<string, int>), held);
        // An array of them still makes their code.
        Assert.Contains(typeof(Queue<long>), held);
        // Shared code covers collections of classes; an open one has nothing to compile.
        Assert.DoesNotContain(typeof(List<string>), held);
        Assert.DoesNotContain(held, t => t.ContainsGenericParameters);
    }

    private interface IStrike
    {
        void Hit(Vector2 at);

        void Crater();
    }

    private sealed class WarmedStrike : IStrike
    {
        private readonly List<Vector2> _hits = new();
        private int _craters;

        void IStrike.Hit(Vector2 at)
        {
            _hits.Add(at);
            _hits[0] = new Vector2(at.Y, at.X);
        }

        public void Crater() => _craters += _hits.Count;
    }

    private sealed class ColdStrike : IStrike
    {
        private readonly List<(int, float)> _hits = new();
        private int _craters;

        void IStrike.Hit(Vector2 at)
        {
            _hits.Add((1, at.X));
            _hits[0] = (2, at.Y);
        }

        public void Crater() => _craters += _hits.Count;
    }

    private sealed class CountedOnFirstUse
    {
        public static int Made;

        // An explicit static constructor runs on the type's first use only, never merely because its code is compiled.
        static CountedOnFirstUse()
        {
            Made = Environment.TickCount;
            Interlocked.Increment(ref StaticConstructorCounter.Runs);
        }

        [System.Diagnostics.CodeAnalysis.SuppressMessage("Performance", "CA1822", Justification = "The warm-up must reach an instance method of a type whose static constructor has not run.")]
        public int Value() => Made + 1;
    }

    private static class StaticConstructorCounter
    {
        public static int Runs;
    }

    private abstract class Fixtures
    {
        public List<Vector2> positions = new();
        public Dictionary<string, int> counts = new();
        public Queue<long>[] lanes = [];
        public List<string> names = new();

        public static int Plain() => 1;

        public static T Generic<T>(T value) => value;

        [DllImport("libc", EntryPoint = "getpid")]
        public static extern int Native();

        public abstract void Abstract();
    }
}
