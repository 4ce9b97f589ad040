namespace Orvane.Scripting.Binding;

/// <summary>The bound type serving an object's members, looked up when a member is first used.</summary>
internal sealed class BoundTypeRef
{
    private readonly ScriptEnvironment _environment;
    private readonly Type _runtimeType;
    private BoundType? _type;
    private bool _resolved;

    public BoundTypeRef(ScriptEnvironment environment, Type runtimeType)
    {
        _environment = environment;
        _runtimeType = runtimeType;
    }

    public BoundType? Resolve()
    {
        if (!_resolved)
        {
            _type = _environment.FindBoundType(_runtimeType);
            _resolved = true;
        }

        return _type;
    }
}
