/*
 * Checks that reference fields in a JSON template are written as paths of child names, and that
 * instantiating the template points them at the copy's own objects. Tree builds a small hierarchy
 * with a Links component at its root, whose fields the test supplies as raw JSON. Bad paths must
 * fail when the template is created, with the object, field and path in the message.
 */
namespace Orvane.Engine.Tests;

public sealed class SceneReferenceTests : IDisposable
{
    private readonly TestEngine _engine = new();

    public void Dispose() => _engine.Dispose();

    /// <summary>
    /// Has one field for each supported shape: object, transform, array, list of components, and a
    /// private field included through its attribute.
    /// </summary>
    public sealed class Links : Behaviour
    {
        public SceneObject? Holder;
        public Transform? Single;
        public Transform[] Many = [];
        public List<Links> Others = [];
        [TemplateField] private Links? _self = null;

        public Links? Self => _self;
    }

    /// <summary>
    /// With two dollar signs, two braces open an interpolation, so the three around fields give a
    /// literal JSON brace plus the inserted text. Links sits on Root and B but not on A, which the
    /// missing-component case relies on.
    /// </summary>
    private static string Tree(string fields) => $$"""
        { "name": "Root", "components": [ { "type": "{{typeof(Links).FullName}}", "fields": {{{fields}}} } ],
          "children": [ { "name": "A", "children": [ { "name": "B", "components": [ { "type": "{{typeof(Links).FullName}}" } ] } ] } ] }
        """;

    [Fact]
    public void Reference_fields_take_paths_in_the_described_tree_and_instantiated_copies_point_into_the_copy()
    {
        // An empty path means Root itself, while "A/B" goes down through A to its child B.
        var template = SceneObjectJson.CreateTemplate(Tree("\"Holder\": \"A\", \"Single\": \"A/B\", \"Many\": [\"\", \"A\"], \"Others\": [\"A/B\"], \"_self\": \"\""));
        var copy = SceneObject.Instantiate(template);
        var links = copy.GetComponent<Links>()!;
        var b = copy.Transform.Find("A/B")!;

        // Expected objects are looked up in the copy, so a reference still pointing into the
        // template would fail.
        Assert.Same(copy.Transform.Find("A")!.SceneObject, links.Holder);
        Assert.Same(b, links.Single);
        Assert.Equal([copy.Transform, copy.Transform.Find("A")!], links.Many);
        Assert.Same(b.SceneObject.GetComponent<Links>(), Assert.Single(links.Others));
        Assert.Same(links, links.Self);
    }

    /// <summary>
    /// In the array cases the message also carries the index of the bad element, such as [1] for
    /// "Nope".
    /// </summary>
    [Theory]
    [InlineData("\"Single\": \"A/C\"", "field 'Single': no object at 'A/C' under template: object 'Root'")]
    [InlineData("\"Many\": [\"A\", \"Nope\"]", "field 'Many'[1]: no object at 'Nope'")]
    [InlineData("\"Others\": [\"A\"]", "field 'Others'[0]: object 'A' has no Links")]
    [InlineData("\"Single\": 5", "field 'Single': expected a path of child names to Transform, found a number")]
    [InlineData("\"Many\": \"A\"", "field 'Many': expected an array of paths to Transform, found a string")]
    public void Bad_references_name_the_object_field_and_path(string fields, string message)
    {
        var e = Assert.Throws<InvalidDataException>(() => SceneObjectJson.CreateTemplate(Tree(fields)));
        Assert.Contains(message, e.Message, StringComparison.Ordinal);
        Assert.Contains("object 'Root' component", e.Message, StringComparison.Ordinal);
    }
}
