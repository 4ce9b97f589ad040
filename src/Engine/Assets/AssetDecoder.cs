namespace Orvane.Engine.Assets;

/// <summary>
/// How one catalog type becomes an object: <see cref="Decode"/> runs on a worker thread (file
/// reading, parsing, picture decoding); <see cref="Finish"/>, when given, runs on the main thread
/// with the worker's result (building scene objects, loading dependencies); <see cref="Unload"/>
/// frees what the asset holds when its last reference is released.
/// </summary>
public sealed record AssetDecoder(
    string TypeName,
    Type AssetType,
    Func<AssetSource, object> Decode,
    Func<object, AssetSource, object>? Finish = null,
    Action<object>? Unload = null);
