namespace Orlux.Tasks.Internal;

/// <summary>Marker of objects kept in the resumer pool.</summary>
public interface IResumerBase
{
}
