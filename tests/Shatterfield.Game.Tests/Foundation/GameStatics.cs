using System.Collections;
using System.Reflection;
using System.Runtime.CompilerServices;
using Quarrin.Utilities;
using Shatterfield.Content;
using Shatterfield.Engine.Core;

namespace Shatterfield.Game.Tests.Foundation;

/// <summary>
/// Every static of the engine, the game and the content that can hold state, found by reflection, and what
/// the registry says about it. A static holds state unless it is a constant, or read-only and of a type whose
/// value cannot change in place (a value type, a string, a delegate, a type, a read-only interface, or a class
/// of read-only fields of such types); read-only arrays, lists and caches count, since what they hold can change.
/// </summary>
internal static class GameStatics
{
    private const BindingFlags Statics = BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    public static readonly Assembly[] Assemblies =
    [
        typeof(GameEngine).Assembly,
        typeof(Singleton<>).Assembly,
        typeof(GameContent).Assembly,
    ];

    /// <summary>A static that holds state: the type it lives on (closed, for a generic class) and the name it is registered under.</summary>
    public readonly record struct Member(Type Owner, string Name, FieldInfo Field)
    {
        public override string ToString() => $"{Owner.FullName}.{Name}";
    }

    /// <summary>The classes to look at: every type written in the assemblies, and for a generic class the closed forms the game uses.</summary>
    public static IEnumerable<Type> Types()
    {
        Type[] written = Assemblies.SelectMany(a => a.GetTypes()).Where(t => !IsCompilerMade(t)).ToArray();
        var closed = new HashSet<Type>();
        foreach (Type type in written)
        {
            // A closed generic shows up as some class's base (each manager is a Singleton<itself>) or as a field's type.
            for (Type? b = type.BaseType; b != null; b = b.BaseType)
                if (b.IsConstructedGenericType && !b.ContainsGenericParameters && Assemblies.Contains(b.Assembly)) closed.Add(b);
            foreach (FieldInfo f in type.GetFields(Statics | BindingFlags.Instance))
                if (f.FieldType.IsConstructedGenericType && !f.FieldType.ContainsGenericParameters && Assemblies.Contains(f.FieldType.Assembly)) closed.Add(f.FieldType);
        }
        return written.Where(t => !t.IsGenericTypeDefinition).Concat(closed);
    }

    /// <summary>Every static of <paramref name="type"/> that holds state and carries no exemption.</summary>
    public static IEnumerable<Member> StateOf(Type type)
    {
        if (IsExempt(type)) yield break;
        foreach (FieldInfo field in type.GetFields(Statics))
        {
            if (field.IsLiteral) continue;
            string? name = RegisteredName(type, field);
            if (name == null) continue;
            if (field.IsInitOnly && CannotChangeInPlace(field.FieldType)) continue;
            if (IsExempt(field) || IsExempt(type.GetProperty(name, Statics)) || IsExempt(type.GetEvent(name, Statics))) continue;
            yield return new Member(type, name, field);
        }
    }

    public static IEnumerable<Member> AllState() => Types().SelectMany(StateOf);

    /// <summary>Runs the type's static constructor, where a class registers its statics.</summary>
    public static void Touch(Type type) => RuntimeHelpers.RunClassConstructor(type.TypeHandle);

    public static bool IsRegistered(Member member) =>
        StaticState.Registrations.Any(r => r.Owner == member.Owner && r.Members.Contains(member.Name));

    /// <summary>The registered members of <paramref name="scopes"/> with the fields behind them.</summary>
    public static IEnumerable<(StaticRegistration Registration, Member Member)> Registered(params StaticScope[] scopes)
    {
        foreach (StaticRegistration registration in StaticState.Registrations)
        {
            if (!scopes.Contains(registration.Scope)) continue;
            foreach (Member member in StateOf(registration.Owner))
                if (registration.Members.Contains(member.Name)) yield return (registration, member);
        }
    }

    /// <summary>What a static's value holds on to that belongs to a scene or an engine, or a listener; empty when nothing.</summary>
    public static IEnumerable<object> Held(object? value)
    {
        switch (value)
        {
            case null or string:
                yield break;
            case SceneObject or SceneBehaviour or GameEngine or Delegate:
                yield return value;
                yield break;
            case IEnumerable items:
                foreach (object? item in items)
                    if (item is SceneObject or SceneBehaviour or GameEngine) yield return item;
                yield break;
        }
    }

    /// <summary>Whether a value lives in an engine's scene that has been torn down.</summary>
    public static bool IsDead(object held) => held switch
    {
        SceneObject obj => obj.IsDestroyed,
        SceneBehaviour behaviour => behaviour.IsDestroyed,
        _ => false,
    };

    private static string? RegisteredName(Type type, FieldInfo field)
    {
        if (!field.IsDefined(typeof(CompilerGeneratedAttribute))) return field.Name;
        // An auto-property's backing field is registered through its property, an event's through the event.
        if (field.Name.StartsWith('<') && field.Name.EndsWith(">k__BackingField", StringComparison.Ordinal))
            return field.Name[1..field.Name.IndexOf('>')];
        return type.GetEvent(field.Name, Statics) != null ? field.Name : null;
    }

    private static bool CannotChangeInPlace(Type type) => CannotChangeInPlace(type, new HashSet<Type>());

    private static bool CannotChangeInPlace(Type type, HashSet<Type> seen)
    {
        if (type.IsValueType || type == typeof(string) || type == typeof(Type) || typeof(Delegate).IsAssignableFrom(type)) return true;
        if (type.IsInterface) return type.Name.StartsWith("IReadOnly", StringComparison.Ordinal);
        if (type.IsArray || !seen.Add(type)) return !type.IsArray;
        // A class of read-only fields of such types, as a record of init-only values is, cannot change either.
        for (Type? t = type; t != null && t != typeof(object); t = t.BaseType)
            foreach (FieldInfo f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                if (!f.IsInitOnly || !CannotChangeInPlace(f.FieldType, seen)) return false;
        return true;
    }

    private static bool IsCompilerMade(Type type)
    {
        for (Type? t = type; t != null; t = t.DeclaringType)
            if (t.IsDefined(typeof(CompilerGeneratedAttribute)) || t.Name.Contains('<')) return true;
        return false;
    }

    private static bool IsExempt(MemberInfo? member)
    {
        for (MemberInfo? m = member; m != null; m = m.DeclaringType)
            if (m.IsDefined(typeof(NotGameStateAttribute), inherit: false)) return true;
        return false;
    }
}
