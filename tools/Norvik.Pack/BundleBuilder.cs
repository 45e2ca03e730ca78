/*
 * Builds the bytes of one bundle in memory. Build takes planned assets and reads their source
 * files here, while BuildText takes names with bytes already loaded. Both fill an
 * AssetContainerWriter and pass ToArray the offset that BundleOffset.Of gives for the bundle name.
 * AddAsset picks the encoding by asset type, and a failed PNG or audio check surfaces as a
 * PackException that names the source.
 */
using Norvik.Engine.Assets;
using Norvik.Engine.Assets.Templates;

namespace Norvik.Pack;

/// <summary>Turns a planned bundle into its file bytes: the name-derived padding, then the container.</summary>
public static class BundleBuilder
{
    public static byte[] Build(PlannedBundle bundle)
    {
        var writer = new AssetContainerWriter();
        foreach (var asset in bundle.Assets)
            AddAsset(writer, asset);
        return writer.ToArray(BundleOffset.Of(bundle.Name));
    }

    /// <summary>A bundle of text assets (configuration and script bundles).</summary>
    public static byte[] BuildText(string bundleName, IEnumerable<(string Name, byte[] Bytes)> texts)
    {
        var writer = new AssetContainerWriter();
        foreach (var (name, bytes) in texts)
            writer.Add(name, AssetType.TextAsset, bytes);
        return writer.ToArray(BundleOffset.Of(bundleName));
    }

    private static void AddAsset(AssetContainerWriter writer, SourceAsset asset)
    {
        // An atlas gives two entries with one name, the packed picture as Texture and the layout
        // as SpriteAtlas, so only name and type together tell them apart.
        if (asset.Type == AssetType.SpriteAtlas)
        {
            var sprites = asset.Inputs.Select(f => (BundleNaming.GetAssetName(f), File.ReadAllBytes(f), asset.Source + "/" + Path.GetFileName(f))).ToArray();
            var (png, layout) = AtlasBuilder.Build(asset.Name, sprites);
            writer.Add(asset.Name, AssetType.Texture, png);
            writer.Add(asset.Name, AssetType.SpriteAtlas, layout.Encode());
            return;
        }

        if (asset.Type == AssetType.Model)
        {
            // Passes the path rather than the bytes, because a .gltf can refer to buffer files
            // that are found relative to it.
            writer.Add(asset.Name, AssetType.Model, GltfModelReader.Encode(asset.Name, asset.Inputs[0], asset.Source));
            return;
        }
        byte[] bytes = File.ReadAllBytes(asset.Inputs[0]);
        writer.Add(asset.Name, asset.Type, asset.Type switch
        {
            AssetType.Texture => CheckPng(bytes, asset.Source),
            AssetType.AudioClip => EncodeAudio(bytes, asset),
            AssetType.ObjectTemplate => ObjectTemplate.Parse(asset.Name, bytes, asset.Source).Encode(),
            _ => bytes,
        });
    }

    private static byte[] CheckPng(byte[] bytes, string source)
    {
        // Decoding serves only as a check: the pixels are dropped and the PNG bytes go into the
        // bundle unchanged.
        DecodePng(bytes, source);
        return bytes;
    }

    public static Engine.Image DecodePng(byte[] png, string source)
    {
        try
        {
            return PngCodec.Decode(png);
        }
        catch (FormatException e)
        {
            throw new PackException(source, e.Message);
        }
    }

    private static byte[] EncodeAudio(byte[] bytes, SourceAsset asset)
    {
        // The extension, lowercased and without its dot, picks the magic test: "Theme.OGG" gives
        // "ogg", which needs a file starting with "OggS".
        string format = Path.GetExtension(asset.Inputs[0]).TrimStart('.').ToLowerInvariant();
        if (!HasAudioMagic(format, bytes))
            throw new PackException(asset.Source, $"not a {format.ToUpperInvariant()} file");
        return AudioClip.Encode(format, bytes);
    }

    /// <summary>The file's own start: "RIFF" (WAV), "OggS" (OGG), an ID3 tag or an MPEG frame sync (MP3).</summary>
    private static bool HasAudioMagic(string format, ReadOnlySpan<byte> bytes) => format switch
    {
        "wav" => bytes.StartsWith("RIFF"u8),
        "ogg" => bytes.StartsWith("OggS"u8),
        "mp3" => bytes.StartsWith("ID3"u8) || (bytes.Length >= 2 && bytes[0] == 0xFF && (bytes[1] & 0xE0) == 0xE0),
        _ => false,
    };
}
