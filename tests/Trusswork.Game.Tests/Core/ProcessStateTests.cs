using System.Collections.Frozen;
using System.Collections.Immutable;
using System.Reflection;
using System.Runtime.CompilerServices;
using System.Text.Json;
using System.Text.Json.Serialization;
using Trusswork.Engine;
using Trusswork.Engine.Rendering;
using Trusswork.Game.Core;

namespace Trusswork.Game.Tests.Core;

/// <summary>
/// Nothing of a game lives in a static field of the game or the engine, so two games run side by side in one
/// process. Allowed: constants, and static readonly fields whose value cannot change: numbers, texts, structs of
/// such, read-only tables (arrays, read-only, frozen and immutable collections, of such elements, filled once),
/// fixed functions, a value filled once on first use (<see cref="Lazy{T}"/>) of such, and classes whose every field
/// is all of that. Two kinds of object are shared although their types could be written to: a serializer's options
/// and generated context (the serializer freezes them on first use), and the fixed looks made in code
/// (<see cref="Material"/>, <see cref="Mesh"/>), which nothing writes after making them: a beam colours a copy of its
/// own. The compiler's caches of lambdas that capture nothing are left aside: they hold the same delegate for every
/// game. Everything else static, settable properties, events, [ThreadStatic] and per-flow values included, is state.
/// </summary>
public sealed class ProcessStateTests
{
    [Fact]
    public void No_field_of_the_game_or_the_engine_holds_state_for_the_whole_process()
    {
        var found = StateHeldStatically(typeof(TrussworkGame).Assembly).Concat(StateHeldStatically(typeof(EngineRuntime).Assembly));

        Assert.Empty(found.Order(StringComparer.Ordinal));
    }

    [Fact]
    public void The_check_finds_each_kind_of_static_state_and_lets_constants_and_tables_be()
    {
        var found = StateHeldStatically(typeof(ProcessStateTests).Assembly)
            .Where(f => f.StartsWith(typeof(Planted).FullName!, StringComparison.Ordinal))
            .Select(f => f[(typeof(Planted).FullName!.Length + 1)..])
            .Order(StringComparer.Ordinal);

        Assert.Equal(
        [
            "<Counter>k__BackingField", "<Current>k__BackingField", "Cache", "Changed", "Flow", "Gate", "Lookup", "PerThread",
            "Perhaps", "Runs", "Scores",
        ], found);
    }

    // One of each: what the check must find, and what it must let be.
#pragma warning disable CS0067, CS0169, CS0414, CS0649, IDE0044, IDE0051, IDE0052, CA1823
    private static class Planted
    {
        public static int Runs;
        public static int Counter { get; set; }
        public static Planted2? Current { get; private set; }
        public static event Action? Changed;
        [ThreadStatic] public static int PerThread;
        public static readonly List<int> Scores = [];
        public static readonly Dictionary<string, int> Cache = [];
        public static readonly AsyncLocal<int> Flow = new();
        public static readonly Planted2 Lookup = new();
        public static readonly Lazy<List<int>> Perhaps = new(() => []);
        public static readonly ReaderWriterLockSlim Gate = new();

        public const int MAX = 3;
        public static readonly string Name = "name";
        public static readonly int[] Table = [1, 2, 3];
        public static readonly IReadOnlyList<string> Names = ["a"];
        public static readonly FrozenDictionary<string, int> Frozen = FrozenDictionary<string, int>.Empty;
        public static readonly ImmutableArray<int> Immutable = [];
        public static readonly Func<int, int> Twice = x => 2 * x;
        public static readonly Lazy<FrozenSet<int>> Later = new(() => FrozenSet<int>.Empty);
        public static readonly Fixed Point = new(1, 2);
        public static readonly object Lock = new();
        public static readonly Material Look = new("look");
    }

    private sealed class Planted2
    {
        public int Value;
    }

    private sealed record Fixed(int X, int Y);
#pragma warning restore CS0067, CS0169, CS0414, CS0649, IDE0044, IDE0051, IDE0052, CA1823

    /// <summary>"Type.field" for every static field of <paramref name="assembly"/> that can hold state.</summary>
    private static IEnumerable<string> StateHeldStatically(Assembly assembly)
    {
        foreach (var type in assembly.GetTypes())
        {
            if (IsLambdaCache(type))
                continue;
            foreach (var field in type.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (field.IsLiteral)
                    continue;
                var thread = field.IsDefined(typeof(ThreadStaticAttribute));
                if (thread || !field.IsInitOnly || !CannotChange(field.FieldType, []))
                    yield return $"{type.FullName}.{field.Name}";
            }
        }
    }

    // The compiler's classes of captureless lambdas and of delegates made from static methods: one instance and its
    // cached delegates, the same for every caller.
    private static bool IsLambdaCache(Type type) =>
        type.IsDefined(typeof(CompilerGeneratedAttribute))
        && (type.Name.StartsWith("<>c", StringComparison.Ordinal) && !type.Name.StartsWith("<>c__DisplayClass", StringComparison.Ordinal)
            || type.Name == "<>O");

    private static readonly Type[] ReadOnlyCollections =
    [
        typeof(IEnumerable<>), typeof(IReadOnlyCollection<>), typeof(IReadOnlyList<>), typeof(IReadOnlySet<>),
        typeof(IReadOnlyDictionary<,>), typeof(FrozenSet<>), typeof(FrozenDictionary<,>), typeof(ImmutableArray<>),
        typeof(ImmutableList<>), typeof(ImmutableHashSet<>), typeof(ImmutableDictionary<,>), typeof(Lazy<>),
    ];

    private static readonly Type[] PerFlow = [typeof(AsyncLocal<>), typeof(ThreadLocal<>)];

    // Whether a value of this type, once in a readonly field, can never change.
    private static bool CannotChange(Type type, HashSet<Type> seen)
    {
        if (type.IsPrimitive || type.IsEnum || type == typeof(string) || type == typeof(decimal) || type == typeof(object)
            || typeof(Type).IsAssignableFrom(type) || typeof(Delegate).IsAssignableFrom(type))
            return true;
        if (type.IsGenericParameter || type.IsPointer)
            return false;
        if (type.IsArray)
            return CannotChange(type.GetElementType()!, seen);
        if (type == typeof(JsonSerializerOptions) || typeof(JsonSerializerContext).IsAssignableFrom(type)
            || type == typeof(Material) || type == typeof(Mesh))
            return true;
        if (type.IsGenericType)
        {
            var definition = type.GetGenericTypeDefinition();
            if (PerFlow.Contains(definition))
                return false;
            if (ReadOnlyCollections.Contains(definition))
                return type.GetGenericArguments().All(a => CannotChange(a, seen));
        }
        if (type.IsInterface || type.IsAbstract && !type.IsSealed)
            return false;
        // A type met again on the way down is judged where it was first met.
        if (!seen.Add(type))
            return true;
        for (var t = type; t != null && t != typeof(object) && t != typeof(ValueType); t = t.BaseType)
        {
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                // A struct's own fields cannot be written through a readonly field holding it.
                if (!f.IsInitOnly && !type.IsValueType)
                    return false;
                if (!CannotChange(f.FieldType, seen))
                    return false;
            }
        }
        return true;
    }
}
