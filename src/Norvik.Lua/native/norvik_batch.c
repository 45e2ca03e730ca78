/*
 * One Lua function called for each of a run of records, in a single native call: a queue of
 * small messages reaches a Lua handler without a trip through C# or a Lua wrapper per message.
 */
#include "norvik_lua_api.h"

/* Ints per record: a, b, length (see norvik_call_records). */
#define RECORD_FIELDS 3

extern int norvik_pcall(lua_State *L, int nargs, int nresults);

struct record_calls {
    const int *records;
    const int *indexes;
    const char *bytes;
    int count;
    const volatile int *stop;
    int *done;
};

/* Stack: function, self, table, the run (light userdata). */
static int record_calls_body(lua_State *L)
{
    const struct record_calls *run = (const struct record_calls *)lua_touserdata(L, 4);
    const int *r = run->records;
    const char *bytes = run->bytes;
    int i;
    for (i = 0; i < run->count; i++, r += RECORD_FIELDS) {
        lua_pushvalue(L, 1);
        lua_pushvalue(L, 2);
        lua_pushinteger(L, r[0]);
        lua_rawgeti(L, 3, run->indexes[i]);
        lua_pushinteger(L, r[1]);
        lua_pushlstring(L, bytes, (size_t)r[2]);
        bytes += r[2];
        lua_callk(L, 5, 0, 0, NULL);
        *run->done = i + 1;
        if (*run->stop)
            break;
    }
    return 0;
}

/*
 * For each of the count records (RECORD_FIELDS ints each: a, b, length) calls
 * function(self, a, table[indexes[i]] (raw), b, the record's string), all in one protected
 * call with norvik_traceback as message handler (see norvik_pcall). The strings lie one after
 * the other in bytes, each of its record's length. function, self and table are stack indices.
 * *done counts the calls that returned; the run ends early, after the call that is running,
 * once *stop is nonzero (a call may set it). Returns lua_pcall's status; on failure the
 * message with traceback is left on top.
 */
int norvik_call_records(lua_State *L, int function, int self, int table, const int *records,
                        const int *indexes, const char *bytes, int count, const volatile int *stop,
                        int *done)
{
    struct record_calls run;
    function = lua_absindex(L, function);
    self = lua_absindex(L, self);
    table = lua_absindex(L, table);
    run.records = records;
    run.indexes = indexes;
    run.bytes = bytes;
    run.count = count;
    run.stop = stop;
    run.done = done;
    *done = 0;
    lua_pushcclosure(L, record_calls_body, 0);
    lua_pushvalue(L, function);
    lua_pushvalue(L, self);
    lua_pushvalue(L, table);
    lua_pushlightuserdata(L, &run);
    return norvik_pcall(L, 4, 0);
}
