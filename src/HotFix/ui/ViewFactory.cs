using System.Reflection;

namespace HotFix_Orvane;

/// <summary>Builds wrappers through their public static, argument-less "CreateInstance" method.</summary>
public static class ViewFactory
{
    public const string MissingCreateInstanceMessage = "Can not found CreateInstance from type: ";

    /// <summary>Calls <typeparamref name="T"/>.CreateInstance() and returns its result.</summary>
    /// <exception cref="InvalidOperationException">No such method, or it returned null or something other than a <typeparamref name="T"/>.</exception>
    public static T CreateInstance<T>() where T : class => (T)CreateInstance(typeof(T));

    /// <inheritdoc cref="CreateInstance{T}"/>
    public static object CreateInstance(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        var method = type.GetMethod("CreateInstance", BindingFlags.Public | BindingFlags.Static, Type.EmptyTypes);
        if (method is null)
        {
            throw new InvalidOperationException(MissingCreateInstanceMessage + type.FullName);
        }
        object? created;
        try
        {
            created = method.Invoke(null, null);
        }
        catch (TargetInvocationException e) when (e.InnerException is not null)
        {
            System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(e.InnerException).Throw();
            throw;
        }
        if (created is null || !type.IsInstanceOfType(created))
        {
            throw new InvalidOperationException($"{type.FullName}.CreateInstance returned {created?.GetType().FullName ?? "null"}, not a {type.FullName}.");
        }
        return created;
    }
}
