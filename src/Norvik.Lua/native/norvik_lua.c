/*
 * The C side of Norvik.Lua's native functions.
 *
 * C# never raises a Lua error itself: lua_error longjmps, and a longjmp over managed frames
 * kills the .NET runtime. Every C# function that Lua sees is registered behind
 * norvik_trampoline. The trampoline calls the C# entry and, when the entry reports an error,
 * raises it here, after the managed frames have returned, so that luaL_where and lua_getinfo
 * see exactly the frames that Lua's own C libraries see.
 */
#include "norvik_lua_api.h"

/* What a C# entry returns besides a result count (see LuaResult in C#). */
#define NORVIK_RAISE (-1)          /* raise the value on top as it is */
#define NORVIK_RAISE_WHERE (-2)    /* prefix the message on top with luaL_where(L, 1), as luaL_error */
#define NORVIK_ARGERROR_BASE (-2)  /* -2 - arg: luaL_argerror(L, arg, message on top) */

typedef int (*norvik_entry)(lua_State *L, void *target);

/* Marks userdata holding a C# object ("NorvikOb"), as LuaObjects.cs writes it. */
#define NORVIK_OBJECT_TAG 0x4E6F7276696B4F62ULL

/* Turns a C# entry's report into a result count or a raised error. */
static int norvik_finish(lua_State *L, int n)
{
    if (n >= 0)
        return n;
    if (n == NORVIK_RAISE)
        return lua_error(L);
    if (n == NORVIK_RAISE_WHERE) {
        luaL_where(L, 1);
        lua_rotate(L, -2, 1);
        lua_concat(L, 2);
        return lua_error(L);
    }
    return luaL_argerror(L, NORVIK_ARGERROR_BASE - n, lua_tolstring(L, -1, NULL));
}

/* The C# entry (LuaNativeEntry), the same for every machine of the process: set once. */
static norvik_entry norvik_csharp_entry;

void norvik_set_entry(norvik_entry entry)
{
    norvik_csharp_entry = entry;
}

/* Upvalue 1: the C# function the entry runs (light userdata). */
int norvik_trampoline(lua_State *L)
{
    return norvik_finish(L, norvik_csharp_entry(L, lua_touserdata(L, lua_upvalueindex(1))));
}

/* The getter of the key at index 2 in the getters table at index getters, or NULL. */
static void *norvik_getter(lua_State *L, int getters)
{
    lua_settop(L, 2);
    return lua_gettable(L, getters) == LUA_TLIGHTUSERDATA ? lua_touserdata(L, -1) : NULL;
}

/*
 * __index of exposed objects and class tables. Upvalue 1: table of methods (returned as
 * they are); upvalue 2: table of getters, C# functions (light userdata) run here directly
 * with the object alone on the stack. Other keys read as nil. Both
 * tables reach their base type's tables through their own metatables' __index (plain
 * tables), so lookups follow inheritance.
 */
int norvik_index(lua_State *L)
{
    void *getter;
    lua_pushvalue(L, 2);
    if (lua_gettable(L, lua_upvalueindex(1)) != LUA_TNIL)
        return 1;
    if ((getter = norvik_getter(L, lua_upvalueindex(2))) == NULL)
        return 0;
    lua_settop(L, 1);
    return norvik_finish(L, norvik_csharp_entry(L, getter));
}

/*
 * The method cache of one object of a type exposed with MethodCache: the object's own
 * metatable has this table as __index, so a cached method is found by Lua itself. A miss
 * reaches this function, the __index of the cache's metatable, with the cache and the key.
 * Upvalue 1: the type's methods table; upvalue 2: its getters table (as norvik_index);
 * upvalue 3: the object. A method is stored in the cache and returned; a getter runs with
 * the object alone on the stack, every time, so properties and fields are always read fresh.
 */
static int norvik_cache_miss(lua_State *L)
{
    void *getter;
    lua_settop(L, 2);
    lua_pushvalue(L, 2);
    if (lua_gettable(L, lua_upvalueindex(1)) != LUA_TNIL) {
        lua_pushvalue(L, 2);
        lua_pushvalue(L, 3);
        lua_rawset(L, 1);
        return 1;
    }
    if ((getter = norvik_getter(L, lua_upvalueindex(2))) == NULL)
        return 0;
    lua_settop(L, 0);
    lua_pushvalue(L, lua_upvalueindex(3));
    return norvik_finish(L, norvik_csharp_entry(L, getter));
}

/*
 * Gives the object userdata on top its own metatable: a copy of the type's metatable
 * (registry[metatable]) whose __index is a new, empty method cache (see norvik_cache_miss,
 * which gets registry[methods], registry[getters] and the object). Everything else, __gc
 * included, is the type's.
 */
void norvik_set_cached_metatable(lua_State *L, int metatable, int methods, int getters)
{
    int object = lua_gettop(L);
    lua_createtable(L, 0, 8);
    lua_rawgeti(L, LUA_REGISTRYINDEX, metatable);
    lua_pushnil(L);
    while (lua_next(L, -2) != 0) {
        /* own, type's, key, value -> own[key] = value */
        lua_pushvalue(L, -2);
        lua_rotate(L, -2, 1);
        lua_rawset(L, -5);
    }
    lua_settop(L, -2);
    lua_createtable(L, 0, 0);
    lua_createtable(L, 0, 1);
    lua_rawgeti(L, LUA_REGISTRYINDEX, methods);
    lua_rawgeti(L, LUA_REGISTRYINDEX, getters);
    lua_pushvalue(L, object);
    lua_pushcclosure(L, norvik_cache_miss, 3);
    lua_setfield(L, -2, "__index");
    lua_setmetatable(L, -2);
    lua_setfield(L, -2, "__index");
    lua_setmetatable(L, object);
}

/*
 * __newindex of exposed objects and class tables. Upvalue 1: table of setters, C# functions
 * (light userdata) run here directly with the object and the value on the stack; upvalue 2:
 * the type's name for the error message.
 */
int norvik_newindex(lua_State *L)
{
    void *setter;
    lua_settop(L, 3);
    lua_pushvalue(L, 2);
    if (lua_gettable(L, lua_upvalueindex(1)) != LUA_TLIGHTUSERDATA) {
        const char *key = lua_type(L, 2) == LUA_TSTRING ? lua_tolstring(L, 2, NULL) : lua_typename(L, lua_type(L, 2));
        return luaL_error(L, "'%s' has no writable member '%s'", lua_tolstring(L, lua_upvalueindex(2), NULL), key);
    }
    setter = lua_touserdata(L, -1);
    /* object, key, value, setter -> object, value */
    lua_rotate(L, 2, -1);
    lua_settop(L, 2);
    return norvik_finish(L, norvik_csharp_entry(L, setter));
}

/* The C# object handle held by userdata of Norvik.Lua (see LuaObjects.cs), or NULL for any other value. */
void *norvik_toobject(lua_State *L, int idx)
{
    struct box {
        unsigned long long tag;
        void *handle;
    } *b;
    /* Only full userdata have both a length and a block: strings and tables of that length
     * have no block, light userdata no length. */
    if (lua_rawlen(L, idx) != sizeof(struct box))
        return NULL;
    b = (struct box *)lua_touserdata(L, idx);
    return b != NULL && b->tag == NORVIK_OBJECT_TAG ? b->handle : NULL;
}

/* Message handler of calls from C#: the error message followed by the Lua traceback. */
int norvik_traceback(lua_State *L)
{
    const char *msg = lua_tolstring(L, 1, NULL);
    if (msg == NULL)
        return 1; /* non-string error object: keep it as it is */
    luaL_traceback(L, L, msg, 1);
    return 1;
}

/*
 * The machine keeps norvik_traceback at stack index 1 of its main thread, below everything
 * native code pushes; calls made while that index holds it (from native code at the top
 * level, the per-frame path) use it in place without pushing a handler of their own. Any
 * index holding the handler is a sound message handler for a call above it.
 */
static int norvik_handler_in_place(lua_State *L)
{
    return lua_tocfunction(L, 1) == norvik_traceback;
}

/*
 * Calls the function below the nargs arguments on top with norvik_traceback as message
 * handler, in one native call. Leaves the results (or the message with traceback) in place
 * of the function and its arguments; returns lua_pcall's status.
 */
int norvik_pcall(lua_State *L, int nargs, int nresults)
{
    int base = lua_gettop(L) - nargs; /* the function's index */
    int status;
    if (base > 1 && norvik_handler_in_place(L))
        return lua_pcallk(L, nargs, nresults, 1, 0, NULL);
    lua_pushcclosure(L, norvik_traceback, 0);
    lua_rotate(L, base, 1);
    status = lua_pcallk(L, nargs, nresults, base, 0, NULL);
    lua_rotate(L, base, -1);
    lua_settop(L, -2);
    return status;
}

/*
 * The script behaviour's hot path: calls registry[fref](registry[selfref]) with no results.
 * On failure the message with traceback is left on top and the status returned.
 */
int norvik_call_ref(lua_State *L, int fref, int selfref)
{
    int status;
    if (norvik_handler_in_place(L)) {
        lua_rawgeti(L, LUA_REGISTRYINDEX, fref);
        lua_rawgeti(L, LUA_REGISTRYINDEX, selfref);
        return lua_pcallk(L, 1, 0, 1, 0, NULL);
    }
    lua_pushcclosure(L, norvik_traceback, 0);
    lua_rawgeti(L, LUA_REGISTRYINDEX, fref);
    lua_rawgeti(L, LUA_REGISTRYINDEX, selfref);
    status = lua_pcallk(L, 1, 0, -3, 0, NULL);
    if (status == LUA_OK) {
        lua_settop(L, -2);
        return status;
    }
    lua_rotate(L, -2, 1);
    lua_settop(L, -2);
    return status;
}

/* Puts the message handler at stack index 1 of a new machine's main thread (see above). */
void norvik_install_handler(lua_State *L)
{
    lua_settop(L, 0);
    lua_pushcclosure(L, norvik_traceback, 0);
}

static int gettable_body(lua_State *L)
{
    lua_gettable(L, 1);
    return 1;
}

static int settable_body(lua_State *L)
{
    lua_settable(L, 1);
    return 0;
}

/* t[key] with metamethods, protected: replaces the key on top with the value, or with the
 * error message when a metamethod fails; returns lua_pcall's status. */
int norvik_pgettable(lua_State *L, int idx)
{
    idx = lua_absindex(L, idx);
    lua_pushcclosure(L, gettable_body, 0);
    lua_rotate(L, -2, 1);
    lua_pushvalue(L, idx);
    lua_rotate(L, -2, 1);
    return lua_pcallk(L, 2, 1, 0, 0, NULL);
}

/* t[key] = value with metamethods, protected: pops key and value (pushed in that order);
 * on failure leaves the error message; returns lua_pcall's status. */
int norvik_psettable(lua_State *L, int idx)
{
    idx = lua_absindex(L, idx);
    lua_pushcclosure(L, settable_body, 0);
    lua_rotate(L, -3, 1);
    lua_pushvalue(L, idx);
    lua_rotate(L, -3, 1);
    return lua_pcallk(L, 3, 0, 0, 0, NULL);
}

/* Pushes table[registry[keys[i]]] (raw; table an absolute index) for the n keys in order and
 * stores each value's type in types[i]. Allocates nothing. */
void norvik_rawget_fields(lua_State *L, int table, const int *keys, int n, unsigned char *types)
{
    int i;
    for (i = 0; i < n; i++) {
        lua_rawgeti(L, LUA_REGISTRYINDEX, keys[i]);
        types[i] = (unsigned char)lua_rawget(L, table);
    }
}

/* Pushes registry[keys[i]] for the n keys in order (the caller made room for them). Allocates nothing. */
void norvik_push_refs(lua_State *L, const int *keys, int n)
{
    int i;
    for (i = 0; i < n; i++)
        lua_rawgeti(L, LUA_REGISTRYINDEX, keys[i]);
}

/* Pushes table[stack[first + i]] (raw; table and first absolute indexes) for the n keys kept on
 * the stack from first on, each value's type in types[i]: norvik_rawget_fields with the keys
 * already on the stack. Allocates nothing. */
void norvik_rawget_stacked(lua_State *L, int table, int first, int n, unsigned char *types)
{
    int i;
    for (i = 0; i < n; i++) {
        lua_pushvalue(L, first + i);
        types[i] = (unsigned char)lua_rawget(L, table);
    }
}
