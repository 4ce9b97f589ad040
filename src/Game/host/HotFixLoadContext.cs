using System.Reflection;
using System.Runtime.Loader;

namespace Pellam;

/// <summary>
/// The collectible load context of one hot-fix module. Only the module's own assembly lives here;
/// every assembly it references (the game, the platform libraries, the framework) resolves from
/// the default context, so the module and the host share one set of types and statics.
/// </summary>
internal sealed class HotFixLoadContext : AssemblyLoadContext
{
    public HotFixLoadContext(string name)
        : base("HotFix " + name, isCollectible: true)
    {
    }

    protected override Assembly? Load(AssemblyName assemblyName) => null;
}
