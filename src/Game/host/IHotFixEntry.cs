namespace Pellam;

/// <summary>
/// The entry of a hot-fix module as the host sees it across the module's load context: started
/// once, then ticked every frame with the frame time in seconds.
/// </summary>
public interface IHotFixEntry
{
    /// <summary>Starts the module; an exception here makes the host fall back to the packaged module.</summary>
    void Start();

    /// <summary>Advances the module by one frame.</summary>
    void Update(float deltaTime);
}
