using Google.Protobuf;
using Google.Protobuf.Reflection;
using Norvik.Lua.Modules.Tests.Pb;

namespace Norvik.Lua.Modules.Tests.Protoc;

/// <summary>
/// "protoc" against Google's protoc (Google.Protobuf.Tools) on the same .proto files: the same
/// descriptors, and messages that round-trip with Google.Protobuf's classes through types
/// loaded from our descriptors.
/// </summary>
public class ProtocPeerTests
{
    public static TheoryData<string, string> CorpusFiles()
    {
        var data = new TheoryData<string, string>();
        foreach (var set in new[] { "corpus", "fixtures", "thornhold", "library" })
        {
            var root = Path.Combine(LuaScript.ProtocCorpus, set);
            foreach (var path in Directory.GetFiles(root, "*.proto", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
                data.Add(set, Path.GetRelativePath(root, path).Replace('\\', '/'));
        }
        return data;
    }

    // Unknown fields are dropped on both sides: they are the values of custom options, which
    // protoc stores as extension fields of the options messages and our compiler parses and
    // drops (pb reads no option but packed and map_entry). Source info is cleared because protoc
    // writes it only when asked (--include_source_info) and pb never reads it.
    private static readonly MessageParser<FileDescriptorSet> SetParser = FileDescriptorSet.Parser.WithDiscardUnknownFields(true);

    private static FileDescriptorProto Normalized(FileDescriptorProto file)
    {
        file.SourceCodeInfo = null;
        return file;
    }

    [Theory]
    [MemberData(nameof(CorpusFiles))]
    public void Compiles_the_descriptor_that_google_protoc_writes(string set, string file)
    {
        var expected = SetParser.ParseFrom(File.ReadAllBytes(Path.Combine(LuaScript.ProtocCorpus, $"peer-{set}.pb")))
            .File.Single(f => f.Name == file);
        string hex = LuaScript.Eval(
            "local pb = require('pb'); local p = require('protoc').new(); p.proto3_optional = true; " +
            $"p:addpath('{Path.Combine(LuaScript.ProtocCorpus, set)}'); return pb.tohex(p:compilefile('{file}'))");
        var ours = SetParser.ParseFrom(Convert.FromHexString(hex.Replace(" ", "", StringComparison.Ordinal))).File.Single();
        // The text form first, for a readable difference; then everything, presence included.
        Assert.Equal(Normalized(expected).ToString(), Normalized(ours).ToString());
        Assert.Equal(expected, ours);
    }

    [Theory]
    [MemberData(nameof(PbPeerTests.Cases), MemberType = typeof(PbPeerTests))]
    public void Google_protobuf_decodes_what_pb_encodes_with_compiled_types(PbPeerTests.Case c)
    {
        string hex = LuaScript.EvalProtocFixtures(PbPeerTests.LuaUnit + $"return pb.tohex(pb.encode('{c.Type}', {c.LuaTable}))");
        Assert.Equal(c.Message, c.Parser.ParseFrom(Convert.FromHexString(hex.Replace(" ", "", StringComparison.Ordinal))));
    }

    [Theory]
    [MemberData(nameof(PbPeerTests.Cases), MemberType = typeof(PbPeerTests))]
    public void Pb_decodes_what_google_protobuf_encodes_with_compiled_types(PbPeerTests.Case c)
    {
        string source = Convert.ToHexString(c.Message.ToByteArray());
        string hex = LuaScript.EvalProtocFixtures($"return pb.tohex(pb.encode('{c.Type}', pb.decode('{c.Type}', pb.fromhex('{source}'))))");
        Assert.Equal(c.Message, c.Parser.ParseFrom(Convert.FromHexString(hex.Replace(" ", "", StringComparison.Ordinal))));
    }
}
