/*
 * Answers schema queries from Lua by looking a type up and pushing its details as several return
 * values. The iterators of pb.types and pb.fields are closures whose first upvalue is a Cursor,
 * and each call yields one more item. The type iterator also takes its place from the control
 * value Lua passes back, while the field iterator relies on the cursor alone. Functions called
 * from Lua return how many values they pushed, so 0 means nothing was found or the walk is over.
 */
using KeraLua;
using Norvik.Lua.Modules.Common;

namespace Norvik.Lua.Modules.Pb;

/// <summary>Reflection over the loaded schema: pb.type, pb.types, pb.field, pb.fields, pb.enum.</summary>
internal static unsafe class PbQueries
{
    /// <summary>What an iterator of pb.types or pb.fields walks through.</summary>
    private sealed class Cursor<T>(IReadOnlyList<T> items)
    {
        private int _next;

        public T? Next() => _next < items.Count ? items[_next++] : default;

        /// <summary>Moves to just after the item that <paramref name="match"/> picks; false when there is none.</summary>
        public bool MoveAfter(Func<T, bool> match)
        {
            // In a plain loop the control value names the item just returned, so this test spares
            // a scan per step. With items A, B, C and _next at 2, B matches here and C follows; A
            // does not, so the scan sets _next to 1 and B follows again.
            if (_next > 0 && match(items[_next - 1]))
                return true;
            for (int i = 0; i < items.Count; i++)
            {
                if (match(items[i]))
                {
                    _next = i + 1;
                    return true;
                }
            }
            return false;
        }
    }

    public static void AddAll(LuaState L)
    {
        ModuleTable.SetWithUpvalue(L, "type", &Type);
        ModuleTable.SetWithUpvalue(L, "types", &Types);
        ModuleTable.SetWithUpvalue(L, "field", &Field);
        ModuleTable.SetWithUpvalue(L, "fields", &Fields);
        ModuleTable.SetWithUpvalue(L, "enum", &Enum);
    }

    private static int PushType(LuaState L, PbType type)
    {
        L.PushString(type.FullName);
        L.PushString(type.BaseName);
        L.PushString(type.Kind);
        return 3;
    }

    private static int Type(LuaState L)
    {
        var type = PbModule.FindType(L, 1);
        return type is null ? 0 : PushType(L, type);
    }

    private static int Types(LuaState L)
    {
        // Copied to a list because Types is a lazy filter over the schema's dictionary, which a
        // load or clear inside the loop may change.
        L.PushObject(new Cursor<PbType>([.. PbModule.State(L).Schema.Types]));
        L.PushFunction(&NextType, 1);
        return 1;
    }

    /// <summary>
    /// The type after the one named by argument 2 (the first with none), as the library's
    /// iterator is a function of its control value: an unknown name ends the walk.
    /// </summary>
    private static int NextType(LuaState L)
    {
        var cursor = (Cursor<PbType>)L.ToObject(LuaState.Upvalue(1))!;
        if (!L.IsNoneOrNil(2))
        {
            // The control value is read once, not once for each type passed over.
            string? previous = L.ToString(2);
            if (!cursor.MoveAfter(t => t.FullName == previous))
            {
                L.PushNil();
                return 1;
            }
        }
        var type = cursor.Next();
        return type is null ? 0 : PushType(L, type);
    }

    private static int PushField(LuaState L, PbField field)
    {
        L.PushString(field.Name);
        L.PushInteger(field.Number);
        if (field.Owner.IsEnum)
            return 2;
        L.PushString(field.TypeRef?.FullName ?? PbTypeNames.Name(field.Type));
        L.PushString(field.DefaultValue);
        // Packed is tested first because a packed field is also repeated.
        L.PushString(field.Packed ? "packed" : field.IsRepeated ? "repeated" : "optional");
        if (field.OneofName is not { } oneof)
            return 5;
        L.PushString(oneof);
        L.PushInteger(field.OneofIndex);
        return 7;
    }

    private static int Field(LuaState L)
    {
        var type = PbModule.FindType(L, 1);
        // Only a real Lua number selects by field number; the string "1" is looked up as a name.
        var field = type is null ? null
            : L.Type(2) == LuaType.Number ? type.FindField((int)L.CheckInteger(2)) : type.FindField(L.CheckString(2));
        return field is null ? 0 : PushField(L, field);
    }

    private static int Fields(LuaState L)
    {
        var type = PbModule.FindType(L, 1);
        // An unknown type still gives an iterator, over nothing, so a for loop simply runs zero
        // times.
        L.PushObject(new Cursor<PbField>(type?.Fields ?? []));
        L.PushFunction(&NextField, 1);
        return 1;
    }

    private static int NextField(LuaState L)
    {
        var field = ((Cursor<PbField>)L.ToObject(LuaState.Upvalue(1))!).Next();
        return field is null ? 0 : PushField(L, field);
    }

    private static int Enum(LuaState L)
    {
        var type = PbModule.FindType(L, 1);
        if (type is null)
            return 0;
        if (L.Type(2) == LuaType.Number)
        {
            // When enum names share a number, the one declared last answers: with A = 1 then B =
            // 1, number 1 gives B, while both names give 1.
            var value = type.FindField((int)L.CheckInteger(2));
            if (value is null)
                return 0;
            L.PushString(value.Name);
            return 1;
        }
        var named = type.FindField(L.CheckSpan(2));
        if (named is null)
            return 0;
        L.PushInteger(named.Number);
        return 1;
    }
}
