using Norvik.Lua;
using System.Globalization;
using Norvik.Engine.UI;

namespace Msg;

/// <summary>Emoji code points and the package sprites that draw them in rich text and text input.</summary>
[LuaExposed]
public sealed class EmojiMgr
{
    private static EmojiMgr? _instance;
    private readonly Dictionary<uint, string> _emoji = [];

    private EmojiMgr() { }

    public static EmojiMgr getInstance() => _instance ??= new EmojiMgr();

    /// <summary>Parses rich text with this manager's emoji table.</summary>
    public RichTextParser Parser { get; } = new();

    /// <summary>Adds the sprite of package pkgName whose item name is the key in lower-case hexadecimal. A code point already present is an error.</summary>
    public void AddEmoji(uint key, string pkgName, string resName)
    {
        var itemName = key.ToString("x", CultureInfo.InvariantCulture);
        if (UIPackage.GetByName(pkgName)?.GetItem(itemName) is not { } item)
            return;
        _emoji.Add(key, item.Url);
        Parser.Emojies = _emoji;
    }

    /// <summary>The code point table, for rich-text fields.</summary>
    public IReadOnlyDictionary<uint, string> GetEmoji() => _emoji;

    /// <summary>Replaces the input's selection with the character of the hexadecimal code point.</summary>
    public void TextInputAddEmoji(GTextInput input, string resName) => input.ReplaceSelection(GetEmojiByResName(resName));

    public static string GetEmojiByResName(string resName) => char.ConvertFromUtf32(int.Parse(resName, NumberStyles.HexNumber, CultureInfo.InvariantCulture));

    /// <summary>The code point of the first character (a whole surrogate pair), in lower-case hexadecimal.</summary>
    public static string EmojiTo16String(string emoji) => char.ConvertToUtf32(emoji, 0).ToString("x", CultureInfo.InvariantCulture);

    public void ClearAll() => _emoji.Clear();
}
