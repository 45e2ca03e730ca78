using System.Text.Json.Nodes;
using Norvik.Engine.UI;

namespace Norvik;

#pragma warning disable IDE1006 // the method names are those the native side calls by name

public sealed partial class InitSdk
{
    /// <summary>
    /// The native side's call of a script function by name: a JSON object whose "luaFun" names it. A few
    /// names are handled here (notch heights, new screen resolution, the init answers); any other goes to
    /// the script event bus with the whole text. A text that is not JSON raises to the message dispatch.
    /// </summary>
    public void JavaCallLua(string jsonStr)
    {
        Log.Info("JavaCallLua: " + jsonStr);
        var json = JsonNode.Parse(jsonStr) as JsonObject ?? throw new FormatException("JavaCallLua: not a JSON object: " + jsonStr);
        if (json["luaFun"] is not JsonValue nameValue)
        {
            Log.Error("========luaFun id not found ===============" + jsonStr);
            return;
        }
        string name = nameValue.ToString();
        switch (name)
        {
            case "NotchHeightInfo":
                NotchHeightInfo(json);
                break;
            case "onInitSuccess" or "onInitFail":
                break;
            case "SetNewScreenResolution":
                setNewScreenResolution(json);
                break;
            default:
                LuaEvent.CallEvent(name, jsonStr);
                break;
        }
    }

    /// <summary>Resizes the UI root to the reported size (each side only when given), re-matches the screen and reads the notch heights.</summary>
    public void setNewScreenResolution(JsonObject jObject)
    {
        var root = GRoot.Instance;
        float width = root?.Width ?? 0;
        float height = root?.Height ?? 0;
        if (IntMember(jObject, "newHeight") is { } newHeight)
            height = newHeight;
        if (IntMember(jObject, "newWidth") is { } newWidth)
            width = newWidth;
        root?.SetSize(width, height);
        Main.Instance?.setScreenMatch();
        NotchHeightInfo(jObject);
    }

    private static void NotchHeightInfo(JsonObject jObject)
    {
        topNotchHeight = IntMember(jObject, "topNotchHeight") ?? 0;
        bottomNotchHeight = IntMember(jObject, "bottomNotchHeight") ?? 0;
    }

    private static int? IntMember(JsonObject json, string name) =>
        json[name] is JsonValue value && value.TryGetValue(out int number) ? number : null;
}
