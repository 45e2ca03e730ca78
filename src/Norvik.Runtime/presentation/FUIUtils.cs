using Norvik.Engine;
using Norvik.Engine.UI;
using Norvik.Lua;

namespace Norvik;

/// <summary>Script-facing UI services: script-backed component classes, font replacement, the in-memory log console and quitting.</summary>
[LuaExposed]
public static class FUIUtils
{
    public const int logMaxCount = 50;

    public static readonly List<string> linkList = [];
    public static readonly List<string> errorLinkList = [];
    public static LuaFunction? luaFunc;
    private static readonly Dictionary<string, LuaTable> _extensionTables = [];
    private static bool _consoleStarted;

    /// <summary>Components built from the item are instances of baseType extended by the table's "Extend" function.</summary>
    public static void SetExtension(string url, Type baseType, LuaTable table)
    {
        if (!typeof(GComponent).IsAssignableFrom(baseType))
            throw new ArgumentException($"{baseType.Name} is not a component class", nameof(baseType));
        if (_extensionTables.Remove(url, out var replaced) && !ReferenceEquals(replaced, table))
            replaced.Dispose();
        _extensionTables[url] = table;
        UIObjectFactory.SetPackageItemExtension(url, () =>
        {
            var instance = (GComponent)Activator.CreateInstance(baseType)!;
            using var extend = table.GetFunction("Extend");
            if (extend?.Call(instance) is [LuaTable peer, ..])
                instance.PeerTable = peer;
            return instance;
        });
    }

    /// <summary>Forgets every item extension and the loader class, giving back the script tables they held.</summary>
    public static void ClearExtensions()
    {
        foreach (var table in _extensionTables.Values)
            table.Dispose();
        _extensionTables.Clear();
        UIObjectFactory.Clear();
    }

    /// <summary>The same, for scripts: the base class by its name ("GComponent", "GButton", "GProgressBar", "Window").</summary>
    public static void SetExtension(string url, string baseType, LuaTable table)
        => SetExtension(url, ComponentClasses.GetValueOrDefault(baseType) ?? throw new ArgumentException($"unknown component class {baseType}", nameof(baseType)), table);

    private static readonly Dictionary<string, Type> ComponentClasses = new()
    {
        [nameof(GComponent)] = typeof(GComponent),
        [nameof(GButton)] = typeof(GButton),
        [nameof(GProgressBar)] = typeof(GProgressBar),
        [nameof(Window)] = typeof(Window),
    };

    /// <summary>Registers, under oldname, the font known as newname (registered or installed), in place of the font that had that name.</summary>
    public static void ReplaceFont(string oldname, string newname)
    {
        FontManager.UnregisterFont(oldname);
        var font = UIFonts.CreateDynamicFont(newname);
        if (font != null)
            FontManager.RegisterFont(font, oldname);
        else
            UIServices.LogWarning("ReplaceFont: no font " + newname);
    }

    /// <summary>Subscribes <see cref="HandleLog"/> to the engine's log messages (once).</summary>
    public static void StartLogConsole()
    {
        if (_consoleStarted)
            return;
        _consoleStarted = true;
        EngineLog.MessageReceived += HandleLog;
    }

    public static void SetHandleLuaFunc(LuaFunction? lFunc)
    {
        luaFunc?.Dispose();
        luaFunc = lFunc;
    }

    public static void HandleLog(string logString, string stackTrace, LogType type)
    {
        switch (type)
        {
            case LogType.Log:
                AddLine(linkList, logString);
                break;
            case LogType.Error:
                AddLine(errorLinkList, logString);
                luaFunc?.Call(errorLinkList.Count);
                break;
        }
    }

    private static void AddLine(List<string> lines, string text)
    {
        lines.Insert(0, text);
        if (lines.Count > logMaxCount)
            lines.RemoveAt(lines.Count - 1);
    }

    public static List<string> GetConsole() => linkList;

    public static List<string> GetErrorConsole() => errorLinkList;

    /// <summary>Type 1 clears the ordinary lines; any other type the error lines.</summary>
    public static void ClearLog(int type)
    {
        if (type == 1)
            linkList.Clear();
        else
            errorLinkList.Clear();
    }

    public static void QuitGame()
    {
        UIServices.LogInfo("退出游戏");
        QuitApplication();
    }

    /// <summary>Stops the game services, swaps in an empty scene "quit", then saves the preferences and exits with status 0.</summary>
    public static void QuitApplication()
    {
        UIServices.LogInfo("Delayed Quit");
        UIServices.StopGameService();
        UIServices.ReplaceScene("quit", () =>
        {
            try
            {
                UIServices.SavePreferences();
                UIServices.Exit(0);
            }
            catch (Exception e)
            {
                UIServices.LogError(string.Format("GameClientServices :: Quit has exception {0}", e));
            }
        });
    }
}
