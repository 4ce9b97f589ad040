using Pellam;

[assembly: HotFixEntry(typeof(HotFix_Orvane.HotFixEntry))]

namespace HotFix_Orvane;

/// <summary>The host's way into the module: <see cref="Main.Start"/> once, <see cref="Main.Update"/> every frame.</summary>
public sealed class HotFixEntry : IHotFixEntry
{
    public void Start() => Main.Start();

    public void Update(float deltaTime) => Main.Update(deltaTime);
}
