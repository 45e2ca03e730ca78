using Norvik.Lua.Modules.Common;

namespace Norvik.Lua.Modules.Pb;

/// <summary>
/// The fixed answers of pb.typefmt, made once as UTF-8 bytes: a format letter gives its type's
/// name and number, a type name its letter and wire type, a wire type's name its raw letter and
/// number. Looked up by the argument's bytes, so a call makes no .NET string.
/// </summary>
internal static class PbTypeFormats
{
    private static readonly Dictionary<byte[], (byte[] Text, int Number)> Answers = Build();

    private static readonly Dictionary<byte[], (byte[] Text, int Number)>.AlternateLookup<ReadOnlySpan<byte>> ByBytes =
        Answers.GetAlternateLookup<ReadOnlySpan<byte>>();

    // The answers for one-letter arguments, by the letter: the common call, without hashing.
    private static readonly (byte[] Text, int Number)[] ByLetter = BuildLetters();

    public static bool TryGet(ReadOnlySpan<byte> argument, out byte[] text, out int number)
    {
        if (argument.Length == 1 && argument[0] < ByLetter.Length && ByLetter[argument[0]].Text is { } known)
        {
            (text, number) = (known, ByLetter[argument[0]].Number);
            return true;
        }
        bool found = ByBytes.TryGetValue(argument, out var answer);
        (text, number) = answer;
        return found;
    }

    private static (byte[], int)[] BuildLetters()
    {
        var letters = new (byte[], int)[128];
        foreach (var (argument, answer) in Answers)
            if (argument.Length == 1 && argument[0] < letters.Length)
                letters[argument[0]] = answer;
        return letters;
    }

    private static Dictionary<byte[], (byte[], int)> Build()
    {
        var answers = new Dictionary<byte[], (byte[], int)>(ByteKeyComparer.Instance);
        void Add(string argument, string text, int number) =>
            answers[System.Text.Encoding.ASCII.GetBytes(argument)] = (System.Text.Encoding.ASCII.GetBytes(text), number);
        foreach (var type in Enum.GetValues<PbFieldType>())
        {
            char letter = PbFormat.LetterOf(type);
            if (letter != '!')
                Add(letter.ToString(), PbTypeNames.Name(type), (int)type);
            Add(PbTypeNames.Name(type), letter.ToString(), (int)PbTypeNames.WireType(type));
        }
        // Wire type names come last: "bytes" is one as well as a type name.
        foreach (var wire in Enum.GetValues<PbWireType>())
            Add(PbTypeNames.Name(wire), PbFormat.LetterOf(wire).ToString(), (int)wire);
        return answers;
    }
}
