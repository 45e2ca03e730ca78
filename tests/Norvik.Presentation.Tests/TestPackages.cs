/*
 * Registers a small Bag package from a JSON string, so tests need no package files on disk. AddBag
 * gives UIPackage.AddPackage a loader callback that answers a .json request with the description
 * and other requests with a new white 8 by 8 texture.
 */
using Norvik.Engine.UI;

namespace Norvik.Presentation.Tests;

/// <summary>In-memory packages for the window and emoji tests.</summary>
public static class TestPackages
{
    /// <summary>
    /// BagView builds _btnClose from okButton through src. The leading underscores matter to the
    /// window tests, which expect those children in the script object.
    /// </summary>
    private const string Bag = """
    { "name": "Bag", "atlases": [ "atlas0" ],
      "items": [
        { "name": "1f600", "type": "image", "atlas": "atlas0", "rect": [ 0, 0, 8, 8 ] },
        { "name": "okButton", "type": "component", "extension": "button", "width": 100, "height": 40,
          "children": [ { "type": "text", "name": "title", "width": 100, "height": 40, "text": "OK" } ] },
        { "name": "BagView", "type": "component", "width": 400, "height": 300,
          "children": [
            { "type": "component", "name": "_btnClose", "src": "okButton" },
            { "type": "text", "name": "title", "text": "Bag", "y": 50 },
            { "type": "text", "name": "_count", "text": "3", "y": 100 }
          ] }
      ] }
    """;

    public static UIPackage AddBag() => UIPackage.AddPackage("Bag", (string name, string extension, Type _, out DestroyMethod destroy) =>
    {
        destroy = DestroyMethod.Unload;
        return extension == ".json" ? Bag : PixelTexture.Solid(8, 8, UIColor.White);
    });
}
