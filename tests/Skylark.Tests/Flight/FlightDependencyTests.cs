using System.Reflection;
using System.Reflection.Emit;
using Skylark.Flight;

namespace Skylark.Tests.Flight;

/// <summary>
/// The flight code sits below the game's rules: the gameplay, the front end and the ad facade
/// may use the planes, the planes name none of them. These read the compiled game, because all
/// of it is one project and the compiler is happy with any arrow inside it: every type in the
/// flight namespace (with the closures and routines the compiler nests in it) is checked in its
/// base type, interfaces, fields, signatures, locals, attributes and every type, method and field
/// its code uses.
/// </summary>
public sealed class FlightDependencyTests
{
    private const string FlightNamespace = "Skylark.Flight";
    private static readonly string[] Above = ["Skylark.Gameplay", "Skylark.Frontend", "Skylark.Monetisation"];

    private const BindingFlags Declared = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly;

    private static readonly Dictionary<short, OpCode> OpCodesByValue = typeof(OpCodes)
        .GetFields(BindingFlags.Public | BindingFlags.Static)
        .Select(f => (OpCode)f.GetValue(null)!)
        .ToDictionary(o => o.Value);

    [Fact]
    public void No_flight_type_uses_the_gameplay_the_front_end_or_the_ad_facade()
    {
        var game = typeof(AeroplaneController).Assembly;
        var flight = game.GetTypes().Where(t => t.Namespace == FlightNamespace).ToList();
        // A renamed namespace would pass the scan for nothing.
        Assert.Contains(typeof(AeroplaneUserControl4Axis), flight);

        var offenders = new SortedSet<string>(StringComparer.Ordinal);
        foreach (var type in flight)
            foreach (var (where, used) in Uses(type))
                if (Forbidden(used)) offenders.Add($"{type.FullName} {where} uses {used.FullName}");
        Assert.True(offenders.Count == 0, "the flight code reaches up:\n" + string.Join("\n", offenders));
    }

    [Fact]
    public void The_scan_sees_a_use_inside_a_method_body()
    {
        // The scan itself: a use that appears only in code, not in any signature, is found.
        var uses = Uses(typeof(FlightDependencyTests)).Select(u => u.Used).ToList();
        Assert.Contains(typeof(global::Skylark.Gameplay.GameManager), uses);
        Assert.Contains(typeof(global::Skylark.Frontend.Garage), uses);
    }

    // Only referenced by the scan test above: one field read and one static read in a body.
    private static int UsesInBody() => global::Skylark.Frontend.Garage.PlaneIndex + (global::Skylark.Gameplay.GameManager._Instance == null ? 0 : 1);

    private static bool Forbidden(Type t) =>
        t.Namespace is { } ns && Above.Any(a => ns == a || ns.StartsWith(a + ".", StringComparison.Ordinal));

    private static IEnumerable<(string Where, Type Used)> Uses(Type type)
    {
        var found = new List<(string, Type)>();
        void Add(string where, Type? t)
        {
            foreach (var u in Unfold(t)) found.Add((where, u));
        }

        Add("base type", type.BaseType);
        foreach (var i in type.GetInterfaces()) Add("interface", i);
        if (type.IsGenericTypeDefinition)
            foreach (var g in type.GetGenericArguments())
                foreach (var c in g.GetGenericParameterConstraints()) Add("constraint", c);
        foreach (var a in type.GetCustomAttributesData()) AddAttribute(found, "attribute", a);

        foreach (var f in type.GetFields(Declared))
        {
            Add($"field {f.Name}", f.FieldType);
            foreach (var a in f.GetCustomAttributesData()) AddAttribute(found, $"field {f.Name}", a);
        }
        foreach (var p in type.GetProperties(Declared)) Add($"property {p.Name}", p.PropertyType);
        foreach (var e in type.GetEvents(Declared)) Add($"event {e.Name}", e.EventHandlerType);

        var methods = type.GetMethods(Declared).Cast<MethodBase>().Concat(type.GetConstructors(Declared));
        foreach (var m in methods)
        {
            string where = $"method {m.Name}";
            if (m is MethodInfo mi) Add(where, mi.ReturnType);
            foreach (var p in m.GetParameters()) Add(where, p.ParameterType);
            foreach (var a in m.GetCustomAttributesData()) AddAttribute(found, where, a);
            var body = m.GetMethodBody();
            if (body == null) continue;
            foreach (var l in body.LocalVariables) Add(where, l.LocalType);
            foreach (var t in BodyUses(m, body)) Add(where, t);
        }
        return found;
    }

    private static void AddAttribute(List<(string, Type)> found, string where, CustomAttributeData a)
    {
        foreach (var u in Unfold(a.AttributeType)) found.Add((where, u));
        foreach (var arg in a.ConstructorArguments.Concat(a.NamedArguments.Select(n => n.TypedValue)))
            if (arg.Value is Type t)
                foreach (var u in Unfold(t)) found.Add((where, u));
    }

    /// <summary>The type and every type it is made of: element types and generic arguments.</summary>
    private static IEnumerable<Type> Unfold(Type? t)
    {
        if (t == null) yield break;
        if (t.HasElementType)
        {
            foreach (var u in Unfold(t.GetElementType())) yield return u;
            yield break;
        }
        if (t.IsGenericParameter) yield break;
        yield return t;
        if (t.IsGenericType)
            foreach (var g in t.GetGenericArguments())
                foreach (var u in Unfold(g)) yield return u;
    }

    /// <summary>Every type, and the declaring and signature types of every method and field, that the IL names.</summary>
    private static IEnumerable<Type> BodyUses(MethodBase method, MethodBody body)
    {
        var il = body.GetILAsByteArray();
        if (il == null) yield break;
        var module = method.Module;
        var typeArgs = method.DeclaringType is { IsGenericType: true } d ? d.GetGenericArguments() : null;
        var methodArgs = method.IsGenericMethod ? method.GetGenericArguments() : null;
        int pos = 0;
        while (pos < il.Length)
        {
            short value = il[pos++];
            if (value == 0xFE) value = (short)(0xFE00 | il[pos++]);
            var op = OpCodesByValue[value];
            switch (op.OperandType)
            {
                case OperandType.InlineNone: break;
                case OperandType.ShortInlineBrTarget or OperandType.ShortInlineI or OperandType.ShortInlineVar: pos += 1; break;
                case OperandType.InlineVar: pos += 2; break;
                case OperandType.InlineI8 or OperandType.InlineR: pos += 8; break;
                case OperandType.InlineSwitch: pos += 4 + 4 * BitConverter.ToInt32(il, pos); break;
                case OperandType.InlineMethod or OperandType.InlineField or OperandType.InlineType or OperandType.InlineTok:
                {
                    int token = BitConverter.ToInt32(il, pos);
                    pos += 4;
                    var member = module.ResolveMember(token, typeArgs, methodArgs);
                    switch (member)
                    {
                        case Type t: yield return t; break;
                        case FieldInfo f:
                            if (f.DeclaringType != null) yield return f.DeclaringType;
                            yield return f.FieldType;
                            break;
                        case MethodBase m:
                            if (m.DeclaringType != null) yield return m.DeclaringType;
                            if (m is MethodInfo mi) yield return mi.ReturnType;
                            foreach (var p in m.GetParameters()) yield return p.ParameterType;
                            if (m.IsGenericMethod)
                                foreach (var g in m.GetGenericArguments()) yield return g;
                            break;
                    }
                    break;
                }
                default: pos += 4; break; // InlineBrTarget, InlineI, InlineSig, InlineString, ShortInlineR
            }
        }
    }
}
