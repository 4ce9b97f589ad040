using Orvane.Engine.Audio;

namespace HotFix_Orvane;

/// <summary>The hot-fix module's own loading entry points; both complete at once.</summary>
public static class LoadHelper
{
    /// <summary>An already completed start step.</summary>
    public static Task Initialize() => Task.CompletedTask;

    /// <summary>Completes at once with no clip, whatever the name.</summary>
    public static Task<AudioClip?> LoadSound(string audioName) => Task.FromResult<AudioClip?>(null);
}
