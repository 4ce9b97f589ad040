/*
 * Answers Android-style calls by reflection on ordinary C# types. A static constructor fills the
 * name-to-type registry, and AndroidClass and AndroidObject then pass in a type, a target (null
 * for static access), a member name and loose arguments. The member tables of that type are built
 * on first use and cached, the name is normalized and looked up, and the arguments are converted
 * while an overload is chosen. Exceptions from the invoked member come back as AndroidException,
 * except from a property setter. Results leave as plain objects, and the caller passes them
 * through ConvertResult as a separate step.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Orvane.Engine.Android;

/// <summary>
/// Registry and dispatcher of the simulated Android classes. Calls are resolved by Android name
/// onto C# members of the class registered for that name (names compare ignoring case and
/// underscores, so "getString" serves <c>GetString</c> and "SDK_INT" serves <c>SdkInt</c>).
/// Safe to call from any thread. An unknown class, method or field raises an
/// <see cref="AndroidException"/> naming it, as the real interop does.
/// </summary>
public static class AndroidRuntime
{
    /// <summary>The engine's player class; its static field "currentActivity" is the activity.</summary>
    public const string PlayerClassName = "com.orvane.engine.GamePlayer";

    /// <summary>
    /// Ordinal keys make class names match exactly, case included, unlike member names, which are
    /// normalized.
    /// </summary>
    private static readonly ConcurrentDictionary<string, Type> s_classes = new(StringComparer.Ordinal);
    /// <summary>
    /// Keyed by C# type rather than Android name, so registering another type under a name leaves
    /// no stale entry to clear.
    /// </summary>
    private static readonly ConcurrentDictionary<Type, ClassMembers> s_members = new();
    private static AndroidEnvironment s_environment = new();

    /// <summary>
    /// Runs before the first use of a static member here, so the attributed classes are in place
    /// before a lookup, and a later Register call overrides them.
    /// </summary>
    static AndroidRuntime()
    {
        foreach (var type in typeof(AndroidRuntime).Assembly.GetTypes())
        {
            if (type.GetCustomAttribute<AndroidClassAttribute>() is { } attribute)
            {
                // Assigning through the indexer lets a repeated name replace the earlier type; Add
                // would throw here and make the whole class unusable with a
                // TypeInitializationException.
                s_classes[attribute.ClassName] = type;
            }
        }
    }

    /// <summary>Desktop facts the simulated classes answer with (paths, settings, toasts, restart).
    /// Replace it to configure the stand-in; tests give each case a fresh one.</summary>
    public static AndroidEnvironment Environment
    {
        get => Volatile.Read(ref s_environment);
        // Null is refused here so that readers can use the environment without a check.
        set => Volatile.Write(ref s_environment, value ?? throw new ArgumentNullException(nameof(value)));
    }

    /// <summary>Adds or replaces the simulated class served for an Android class name.</summary>
    public static void Register(string className, Type implementation)
    {
        ArgumentException.ThrowIfNullOrEmpty(className);
        ArgumentNullException.ThrowIfNull(implementation);
        // Affects later lookups only: an AndroidClass keeps the type it resolved in its
        // constructor.
        s_classes[className] = implementation;
    }

    /// <summary>True when a simulated class is registered under the name.</summary>
    public static bool IsKnownClass(string className) => s_classes.ContainsKey(className);

    internal static Type ResolveClass(string className)
    {
        ArgumentNullException.ThrowIfNull(className);
        if (!s_classes.TryGetValue(className, out var type))
        {
            throw new AndroidException($"java.lang.ClassNotFoundException: {className}");
        }
        return type;
    }

    /// <summary>
    /// The attribute's name wins even when the type was registered under another one. Types without
    /// the attribute are searched for by value in the registry; if none matches, the default pair
    /// has a null key and the C# type name is used.
    /// </summary>
    internal static string ClassNameOf(Type type)
        => type.GetCustomAttribute<AndroidClassAttribute>()?.ClassName
           ?? s_classes.FirstOrDefault(pair => pair.Value == type).Key
           ?? type.FullName ?? type.Name;

    internal static object CreateInstance(string className, object?[] args)
    {
        var type = ResolveClass(className);
        var members = MembersOf(type);
        var (constructor, converted) = SelectOverload(members.Constructors, args)
            ?? throw new AndroidException(
                $"java.lang.NoSuchMethodError: no constructor of {className} takes ({DescribeArguments(args)})");
        try
        {
            return constructor.Invoke(converted);
        }
        catch (TargetInvocationException e) when (e.InnerException is not null)
        {
            // Reflection hides the constructor's own exception inside a TargetInvocationException,
            // so the inner one is reported. "<init>" is the JVM's name for a constructor.
            throw Wrap(className, "<init>", e.InnerException);
        }
    }

    internal static object? Invoke(Type type, object? target, string method, object?[] args)
    {
        ArgumentNullException.ThrowIfNull(method);
        var members = MembersOf(type);
        // There is no fallback between the tables: an instance method asked for without a target
        // is reported as missing.
        var table = target is null ? members.StaticMethods : members.InstanceMethods;
        var className = ClassNameOf(type);
        if (!table.TryGetValue(Normalize(method), out var candidates))
        {
            throw new AndroidException(
                $"java.lang.NoSuchMethodError: no {(target is null ? "static" : "instance")} method \"{method}\" in {className}");
        }
        // A known name with unsuitable arguments gets its own message, which lists the argument
        // types, so it can be told apart from a misspelt name.
        var (chosen, converted) = SelectOverload(candidates, args)
            ?? throw new AndroidException(
                $"java.lang.NoSuchMethodError: method \"{method}\" of {className} does not take ({DescribeArguments(args)})");
        try
        {
            return chosen.Invoke(target, converted);
        }
        catch (TargetInvocationException e) when (e.InnerException is not null)
        {
            throw Wrap(className, method, e.InnerException);
        }
    }

    internal static object? GetField(Type type, object? target, string field)
    {
        var member = FindField(type, target, field);
        try
        {
            // The tables hold only properties and fields, so the last arm merely completes the
            // switch.
            return member switch
            {
                PropertyInfo property => property.GetValue(target),
                FieldInfo info => info.GetValue(target),
                _ => null,
            };
        }
        catch (TargetInvocationException e) when (e.InnerException is not null)
        {
            throw Wrap(ClassNameOf(type), field, e.InnerException);
        }
    }

    internal static void SetField(Type type, object? target, string field, object? value)
    {
        var member = FindField(type, target, field);
        var memberType = member is PropertyInfo p ? p.PropertyType : ((FieldInfo)member).FieldType;
        // Conversion comes before the check for a writable member, so an unsuitable value for a
        // read-only field is reported as a bad argument, not as a final field.
        if (!TryConvertArgument(value, memberType, out var converted))
        {
            throw new AndroidException(
                $"java.lang.IllegalArgumentException: field \"{field}\" of {ClassNameOf(type)} cannot take {DescribeArguments([value])}");
        }
        switch (member)
        {
            case PropertyInfo property when property.CanWrite:
                property.SetValue(target, converted);
                break;
            // Readonly (IsInitOnly) and const (IsLiteral) fields fall through to the "is final"
            // error.
            case FieldInfo info when !info.IsInitOnly && !info.IsLiteral:
                info.SetValue(target, converted);
                break;
            default:
                throw new AndroidException($"java.lang.IllegalAccessException: field \"{field}\" of {ClassNameOf(type)} is final");
        }
    }

    /// <summary>Converts a value returned by a simulated member to what the caller asked for.</summary>
    internal static T ConvertResult<T>(object? value, string member)
    {
        if (value is null)
        {
            // True only for non-nullable value types: a null result raises an error for int, but
            // passes as null for string, int? or AndroidObject.
            if (default(T) is not null)
            {
                throw new AndroidException($"{member} returned null, which is not a {typeof(T).Name}");
            }
            return default!;
        }
        // Raw instances are wrapped here because the conversion below cannot produce an
        // AndroidObject; one that is already wrapped goes through the next test unchanged.
        if (typeof(T) == typeof(AndroidObject) && value is not AndroidObject)
        {
            return (T)(object)new AndroidObject(value);
        }
        if (value is T typed)
        {
            return typed;
        }
        if (typeof(T) == typeof(string))
        {
            return (T)(object)(value.ToString() ?? string.Empty);
        }
        try
        {
            // ChangeType cannot target a nullable type, so the underlying one is used: int 33
            // asked for as long? becomes 33L. This is looser than argument conversion: the string
            // "12" can be read as int, and 2.5 read as int rounds to 2. A long of 5000000000 read
            // as int overflows and raises the error below.
            var target = Nullable.GetUnderlyingType(typeof(T)) ?? typeof(T);
            return (T)Convert.ChangeType(value, target, System.Globalization.CultureInfo.InvariantCulture);
        }
        catch (Exception e) when (e is InvalidCastException or FormatException or OverflowException)
        {
            throw new AndroidException($"{member} returned {value.GetType().Name}, which is not a {typeof(T).Name}", e);
        }
    }

    private static MemberInfo FindField(Type type, object? target, string field)
    {
        ArgumentNullException.ThrowIfNull(field);
        var members = MembersOf(type);
        var table = target is null ? members.StaticFields : members.InstanceFields;
        return table.TryGetValue(Normalize(field), out var member)
            ? member
            : throw new AndroidException(
                $"java.lang.NoSuchFieldError: no {(target is null ? "static" : "instance")} field \"{field}\" in {ClassNameOf(type)}");
    }

    /// <summary>
    /// An AndroidException from a nested simulated call passes through as it is, so its message is
    /// not prefixed again at each level.
    /// </summary>
    private static AndroidException Wrap(string className, string method, Exception inner)
        => inner as AndroidException
           ?? new AndroidException($"{className}.{method} failed: {inner.Message}", inner);

    /// <summary>
    /// Threads racing on a new type may each build the tables, but one instance is stored and
    /// returned to them all.
    /// </summary>
    private static ClassMembers MembersOf(Type type) => s_members.GetOrAdd(type, static t => new ClassMembers(t));

    /// <summary>
    /// Both table keys and lookups must go through this, or names stop matching: "current_Activity"
    /// and "CurrentActivity" both give "currentactivity". Invariant casing keeps the result
    /// independent of the user's locale.
    /// </summary>
    private static string Normalize(string name) => name.Replace("_", "").ToLowerInvariant();

    private static string DescribeArguments(object?[] args)
        => string.Join(", ", args.Select(a => a switch
        {
            null => "null",
            AndroidObject o => o.ClassName,
            AndroidProxy p => p.InterfaceName,
            _ => a.GetType().Name,
        }));

    /// <summary>
    /// Takes the first candidate whose parameter count is equal and whose arguments all convert; it
    /// does not rank closer matches, and optional parameters are not filled in. Null means nothing
    /// fitted, which callers turn into NoSuchMethodError.
    /// </summary>
    private static (T Member, object?[] Arguments)? SelectOverload<T>(IReadOnlyList<T> candidates, object?[] args)
        where T : MethodBase
    {
        foreach (var candidate in candidates)
        {
            var parameters = candidate.GetParameters();
            if (parameters.Length != args.Length)
            {
                continue;
            }
            // A new array per candidate keeps the caller's arguments untouched, so the next
            // candidate starts from the original values.
            var converted = new object?[args.Length];
            var fits = true;
            for (var i = 0; i < args.Length && fits; i++)
            {
                fits = TryConvertArgument(args[i], parameters[i].ParameterType, out converted[i]);
            }
            if (fits)
            {
                return (candidate, converted);
            }
        }
        return null;
    }

    private static bool TryConvertArgument(object? value, Type parameterType, out object? converted)
    {
        converted = null;
        if (value is null)
        {
            // Null fits reference types and nullable value types; for a plain int parameter it
            // rules the candidate out.
            return !parameterType.IsValueType || Nullable.GetUnderlyingType(parameterType) is not null;
        }
        if (value is AndroidObject wrapper)
        {
            if (parameterType == typeof(AndroidObject))
            {
                converted = wrapper;
                return true;
            }
            // Simulated members receive the real object unless they declare AndroidObject itself.
            // A released wrapper throws ObjectDisposedException here instead of counting as a
            // mismatch.
            value = wrapper.Instance;
        }
        if (parameterType.IsInstanceOfType(value))
        {
            converted = value;
            return true;
        }
        // Java widening of primitives: int to long, float, double; float to double.
        var target = Nullable.GetUnderlyingType(parameterType) ?? parameterType;
        // Narrowing is refused, so a long never fits an int parameter. An int 7 for a long?
        // parameter has the target long and is passed as 7L.
        var widens = value switch
        {
            int => target == typeof(long) || target == typeof(float) || target == typeof(double),
            short or byte => target == typeof(int) || target == typeof(long) || target == typeof(float) || target == typeof(double),
            long => target == typeof(float) || target == typeof(double),
            float => target == typeof(double),
            _ => false,
        };
        if (widens)
        {
            converted = Convert.ChangeType(value, target, System.Globalization.CultureInfo.InvariantCulture);
            return true;
        }
        return false;
    }

    private sealed class ClassMembers
    {
        public ClassMembers(Type type)
        {
            Constructors = type.GetConstructors(BindingFlags.Public | BindingFlags.Instance);
            InstanceMethods = GroupMethods(type, BindingFlags.Instance);
            StaticMethods = GroupMethods(type, BindingFlags.Static);
            InstanceFields = GroupFields(type, BindingFlags.Instance);
            StaticFields = GroupFields(type, BindingFlags.Static);
        }

        public ConstructorInfo[] Constructors { get; }
        public Dictionary<string, MethodInfo[]> InstanceMethods { get; }
        public Dictionary<string, MethodInfo[]> StaticMethods { get; }
        public Dictionary<string, MemberInfo> InstanceFields { get; }
        public Dictionary<string, MemberInfo> StaticFields { get; }

        /// <summary>
        /// Skipping special names keeps property accessors out; get_SdkInt would otherwise
        /// normalize to the same key as a method GetSdkInt. Methods still declared by object are
        /// dropped, while overrides such as ToString stay. Names that normalize alike share one
        /// array as overloads.
        /// </summary>
        private static Dictionary<string, MethodInfo[]> GroupMethods(Type type, BindingFlags scope)
            => type.GetMethods(BindingFlags.Public | scope)
                .Where(m => !m.IsSpecialName && m.DeclaringType != typeof(object))
                .GroupBy(m => Normalize(m.Name))
                .ToDictionary(g => g.Key, g => g.ToArray());

        private static Dictionary<string, MemberInfo> GroupFields(Type type, BindingFlags scope)
        {
            var result = new Dictionary<string, MemberInfo>();
            foreach (var property in type.GetProperties(BindingFlags.Public | scope))
            {
                // Properties go in first and TryAdd keeps the earlier entry, so a property wins
                // over a field with the same normalized name.
                result.TryAdd(Normalize(property.Name), property);
            }
            foreach (var field in type.GetFields(BindingFlags.Public | scope))
            {
                result.TryAdd(Normalize(field.Name), field);
            }
            return result;
        }
    }
}
