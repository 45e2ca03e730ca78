namespace Norvik.Lua.Modules.Tests;

/// <summary>Runs Lua snippets in a fresh machine set up as the game's, with the modules preloaded as locals.</summary>
internal sealed class LuaScript : IDisposable
{
    private const string Prelude =
        "local cjson = require('CJson'); local safe = require('CJson.safe'); local sqlite3 = require('sqlite'); ";

    public LuaMachine Machine { get; } = new();

    /// <summary>Runs the chunk and returns its first value rendered as text (nil as "nil").</summary>
    public string Run(string code)
    {
        var results = Machine.DoString(Prelude + code);
        try
        {
            return results.Length == 0 ? "" : string.Join("|", results.Select(Render));
        }
        finally
        {
            foreach (var r in results)
                (r as IDisposable)?.Dispose();
        }
    }

    private static string Render(object? value) => value switch
    {
        null => "nil",
        bool b => b ? "true" : "false",
        double d => d.ToString("R", System.Globalization.CultureInfo.InvariantCulture),
        _ => value.ToString() ?? "",
    };

    /// <summary>The descriptor set protoc compiled from Pb/Protos at build time.</summary>
    public static string Fixtures => Path.Combine(AppContext.BaseDirectory, "fixtures.pb");

    public static string Eval(string code)
    {
        using var script = new LuaScript();
        return script.Run(code);
    }

    /// <summary>Runs with <c>pb</c> required and the fixture schemas loaded.</summary>
    public static string EvalPb(string code)
    {
        using var script = new LuaScript();
        script.Machine.SetGlobal("FIXTURES", Fixtures);
        return script.Run("local pb = require('pb'); assert(pb.loadfile(FIXTURES)); " + code);
    }

    /// <summary>The .proto files of the "protoc" peer test and Google protoc's descriptor sets of them.</summary>
    public static string ProtocCorpus => Path.Combine(AppContext.BaseDirectory, "protoc-corpus");

    /// <summary>Runs with <c>pb</c> required and the fixture schemas compiled from their text by "protoc".</summary>
    public static string EvalProtocFixtures(string code)
    {
        using var script = new LuaScript();
        script.Machine.SetGlobal("PROTOS", Path.Combine(ProtocCorpus, "fixtures"));
        return script.Run("local pb = require('pb'); local p = require('protoc').new(); p.proto3_optional = true; " +
                          "p:addpath(PROTOS); assert(p:loadfile('game.proto')); assert(p:loadfile('legacy.proto')); " + code);
    }

    public void Dispose() => Machine.Dispose();
}
