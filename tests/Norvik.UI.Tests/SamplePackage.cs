/*
 * Supplies a ready-made "Bag" package for tests that build objects from a description. Resources
 * puts the JSON text and an empty "Common" package into a new FakeResources, whose Load method the
 * tests hand to UIPackage.AddPackage.
 */
namespace Norvik.UI.Tests;

/// <summary>A small package description used by several tests.</summary>
public static class SamplePackage
{
    /// <summary>
    /// Items refer to one another by name: "bar" draws "dot", and "BagView" uses "okButton" and
    /// "bar". Page 1 of "c1" shows "detail" and moves "search" to (10, 20); page 0 has no position
    /// for it. Tests assert these values and the prompt, length and password settings of "search",
    /// so a change here must be matched there.
    /// </summary>
    public const string Json = """
    {
      "name": "Bag",
      "dependencies": [ { "id": "c0", "name": "Common" } ],
      "atlases": [ "atlas0" ],
      "items": [
        { "name": "dot", "type": "image", "atlas": "atlas0", "rect": [ 0, 0, 16, 16 ] },
        { "name": "1f600", "type": "image", "atlas": "atlas0", "rect": [ 16, 0, 16, 16 ] },
        { "name": "okButton", "type": "component", "extension": "button", "width": 200, "height": 80,
          "children": [
            { "type": "graph", "name": "bg", "width": 200, "height": 80, "fillColor": "#336699" },
            { "type": "text", "name": "title", "width": 200, "height": 80, "text": "OK", "align": "center" }
          ] },
        { "name": "bar", "type": "component", "extension": "progressbar", "width": 400, "height": 20,
          "children": [
            { "type": "image", "name": "bar", "src": "dot", "width": 400, "height": 20 },
            { "type": "text", "name": "title", "width": 400, "height": 20 }
          ] },
        { "name": "BagView", "type": "component", "width": 600, "height": 800, "opaque": true,
          "controllers": [ { "name": "c1", "pages": [ "list", "detail" ] } ],
          "children": [
            { "type": "loader", "name": "_icon", "url": "pkg:Bag/dot", "width": 100, "height": 100 },
            { "type": "component", "name": "_btnClose", "src": "okButton", "x": 380, "y": 10 },
            { "type": "text", "name": "title", "text": "Bag", "y": 120, "width": 600, "height": 40 },
            { "type": "component", "name": "progress", "src": "bar", "y": 200, "max": 100, "value": 30 },
            { "type": "richtext", "name": "detail", "y": 300, "width": 600, "height": 100, "gear": { "controller": "c1", "pages": [ 1 ] } },
            { "type": "input", "name": "search", "y": 420, "width": 300, "height": 40, "prompt": "Code", "maxLength": 6, "password": true, "gearXY": { "controller": "c1", "positions": { "1": [ 10, 20 ] } } }
          ] }
      ]
    }
    """;

    /// <summary>
    /// Each call builds a new loader, so the requests and pages recorded by one test don't mix with
    /// another's.
    /// </summary>
    public static FakeResources Resources()
    {
        var resources = new FakeResources();
        resources.Descriptions["Bag_fui"] = Json;
        // "Bag" names this package as a dependency; without the entry, Load would return null for
        // its description.
        resources.Descriptions["Common_fui"] = """{ "name": "Common", "items": [] }""";
        return resources;
    }
}
