using System.Text.Json;

namespace Orvane.Engine.Assets;

// Scene-object templates by address: the JSON is checked on the worker, the template tree is
// built on the main thread with the engine's scene JSON reader.
internal static class SceneTemplates
{
    public static object Parse(string json, string address)
    {
        try
        {
            using var _ = JsonDocument.Parse(json, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
        }
        catch (JsonException e)
        {
            throw new InvalidDataException($"Template '{address}' is not valid JSON: {e.Message}", e);
        }
        return json;
    }

    public static SceneObject Build(object parsed, string address) => SceneObjectJson.CreateTemplate((string)parsed, address);

    public static SceneObject Instantiate(SceneObject template, Transform? parent) => SceneObject.Instantiate(template, parent);

    public static void DestroyTemplate(SceneObject template) => SceneObjectJson.DestroyTemplate(template);
}
