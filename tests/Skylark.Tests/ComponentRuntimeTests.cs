using System.Reflection;
using System.Reflection.Emit;
using Skylark.Engine;

namespace Skylark.Tests;

/// <summary>
/// A component asks its own runtime (<see cref="Component.Runtime"/>), the one it was attached
/// in; <see cref="Runtime.Current"/> is for code with no component at hand. These read the
/// compiled code of every component of the game (its lambdas and routines too), so a use can
/// not hide behind a spelling a text search would miss.
/// </summary>
public sealed class ComponentRuntimeTests
{
    /// <summary>
    /// Components that still ask the thread's runtime. None does any more; a name may only
    /// come off this list, never go on it.
    /// </summary>
    private static readonly HashSet<string> StillAsking =
    [
    ];

    [Fact]
    public void No_component_of_the_game_asks_the_current_runtime()
    {
        var offenders = CurrentRuntimeUses(typeof(GameStatics).Assembly)
            .Where(use => !StillAsking.Contains(use.Component))
            .Select(use => use.Component + "." + use.Method)
            .ToList();
        Assert.True(offenders.Count == 0, "components asking the thread's runtime: " + string.Join(", ", offenders));
    }

    [Fact]
    public void Every_component_still_allowed_to_ask_does_ask()
    {
        // A name left on the list after its component was changed would let the next use through unseen.
        var asking = CurrentRuntimeUses(typeof(GameStatics).Assembly).Select(use => use.Component).ToHashSet();
        var stale = StillAsking.Where(name => !asking.Contains(name)).ToList();
        Assert.True(stale.Count == 0, "no longer asking, take off the list: " + string.Join(", ", stale));
    }

    [Fact]
    public void The_scan_finds_a_use_in_a_method_a_lambda_and_a_routine_and_not_the_own_runtime()
    {
        var found = CurrentRuntimeUses(typeof(ComponentRuntimeTests).Assembly)
            .Where(use => use.Component.StartsWith(typeof(ComponentRuntimeTests).FullName!, StringComparison.Ordinal))
            .Select(use => use.Component.Substring(use.Component.LastIndexOf('+') + 1))
            .Distinct()
            .Order(StringComparer.Ordinal)
            .ToList();
        Assert.Equal(["AsksInALambda", "AsksInAMethod", "AsksInARoutine"], found);
    }

    private sealed class AsksInAMethod : Component
    {
        protected override void OnFrame() => Runtime.RequireCurrent.Clock.TimeScale = 1f;
    }

    private sealed class AsksInALambda : Component
    {
        public Func<float> Later = () => Runtime.Current?.Clock.TimeScale ?? 1f;
    }

    private sealed class AsksInARoutine : Component
    {
        protected override void OnStart() => StartRoutine(Wait());

        private static IEnumerator<Wait> Wait()
        {
            yield return default;
            _ = Runtime.Current;
        }
    }

    private sealed class AsksItsOwn : Component
    {
        protected override void OnFrame() => Runtime.Clock.TimeScale = 1f;
    }

    private readonly record struct Use(string Component, string Method);

    /// <summary>
    /// Every method of a component type (or of a type the compiler made inside one: a lambda's
    /// closure, a routine's state machine) whose body reads <see cref="Runtime.Current"/> or
    /// <see cref="Runtime.RequireCurrent"/>, named by the outermost component it belongs to.
    /// </summary>
    private static List<Use> CurrentRuntimeUses(Assembly assembly)
    {
        var uses = new List<Use>();
        foreach (var type in assembly.GetTypes())
        {
            var owner = OwningComponent(type);
            if (owner == null) continue;
            const BindingFlags all = BindingFlags.DeclaredOnly | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static;
            var bodies = type.GetMethods(all).Cast<MethodBase>().Concat(type.GetConstructors(all));
            foreach (var method in bodies)
            {
                if (ReadsCurrentRuntime(method)) uses.Add(new Use(owner.FullName!, method.Name));
            }
        }
        return uses;
    }

    /// <summary>The outermost component type among <paramref name="type"/> and the types it is nested in, if any.</summary>
    private static Type? OwningComponent(Type type)
    {
        Type? owner = null;
        for (var t = type; t != null; t = t.DeclaringType)
        {
            if (typeof(Component).IsAssignableFrom(t)) owner = t;
        }
        return owner;
    }

    private static readonly Dictionary<short, OpCode> OpCodesByValue = typeof(OpCodes)
        .GetFields(BindingFlags.Public | BindingFlags.Static)
        .Select(f => (OpCode)f.GetValue(null)!)
        .ToDictionary(o => o.Value);

    private static bool ReadsCurrentRuntime(MethodBase method)
    {
        var il = method.GetMethodBody()?.GetILAsByteArray();
        if (il == null) return false;
        var typeArgs = method.DeclaringType is { IsGenericType: true } d ? d.GetGenericArguments() : null;
        var methodArgs = method.IsGenericMethod ? method.GetGenericArguments() : null;
        int at = 0;
        while (at < il.Length)
        {
            short value = il[at] == 0xFE ? (short)(0xFE00 | il[at + 1]) : il[at];
            at += il[at] == 0xFE ? 2 : 1;
            var op = OpCodesByValue[value];
            if (op.OperandType == OperandType.InlineMethod)
            {
                var called = method.Module.ResolveMethod(BitConverter.ToInt32(il, at), typeArgs, methodArgs);
                if (called?.DeclaringType == typeof(Runtime) && called.Name is "get_Current" or "get_RequireCurrent") return true;
            }
            at += OperandSize(op.OperandType, il, at);
        }
        return false;
    }

    private static int OperandSize(OperandType type, byte[] il, int at) => type switch
    {
        OperandType.InlineNone => 0,
        OperandType.ShortInlineBrTarget or OperandType.ShortInlineI or OperandType.ShortInlineVar => 1,
        OperandType.InlineVar => 2,
        OperandType.InlineI8 or OperandType.InlineR => 8,
        OperandType.InlineSwitch => 4 + 4 * BitConverter.ToInt32(il, at),
        _ => 4,
    };
}
