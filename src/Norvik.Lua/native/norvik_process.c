/*
 * io.popen and os.execute for the command-line runner, as the standard `lua` program has them on
 * POSIX systems: the Lua library we link is built without them (io.popen raises "'popen' not
 * supported", and os.execute reports the raw wait status). Plain C functions registered by
 * LuaProcessFunctions.cs; they raise their argument errors themselves, no managed frame is
 * between them and Lua.
 */
#define _POSIX_C_SOURCE 200809L
#include <errno.h>
#include <stdio.h>
#include <stdlib.h>
#include <string.h>
#include <sys/wait.h>
#include "norvik_lua_api.h"

/* The io library's file handle userdata (luaL_Stream) and its metatable's name. */
typedef struct {
    FILE *f;
    lua_CFunction closef;
} norvik_stream;

#define NORVIK_FILEHANDLE "FILE*"

extern const char *luaL_checklstring(lua_State *L, int arg, size_t *l);
extern const char *luaL_optlstring(lua_State *L, int arg, const char *def, size_t *l);
extern void *luaL_checkudata(lua_State *L, int ud, const char *tname);
extern void luaL_setmetatable(lua_State *L, const char *tname);
extern int luaL_fileresult(lua_State *L, int stat, const char *fname);
extern void *lua_newuserdatauv(lua_State *L, size_t sz, int nuvalue);
extern void lua_pushboolean(lua_State *L, int b);
extern const char *lua_pushstring(lua_State *L, const char *s);

/* What os.execute and closing a pipe return for a wait status: true|nil, "exit"|"signal", code. */
static int norvik_execresult(lua_State *L, int stat)
{
    if (stat == -1)
        return luaL_fileresult(L, 0, NULL);
    const char *what = "exit";
    if (WIFEXITED(stat)) {
        stat = WEXITSTATUS(stat);
    } else if (WIFSIGNALED(stat)) {
        stat = WTERMSIG(stat);
        what = "signal";
    }
    if (what[0] == 'e' && stat == 0)
        lua_pushboolean(L, 1);
    else
        lua_pushnil(L);
    lua_pushstring(L, what);
    lua_pushinteger(L, stat);
    return 3;
}

static int norvik_pipe_close(lua_State *L)
{
    norvik_stream *p = (norvik_stream *)luaL_checkudata(L, 1, NORVIK_FILEHANDLE);
    errno = 0;
    return norvik_execresult(L, pclose(p->f));
}

/* io.popen(prog [, mode]): mode "r" reads the command's output, "w" writes its input. */
int norvik_io_popen(lua_State *L)
{
    const char *command = luaL_checklstring(L, 1, NULL);
    const char *mode = luaL_optlstring(L, 2, "r", NULL);
    norvik_stream *p = (norvik_stream *)lua_newuserdatauv(L, sizeof(norvik_stream), 0);
    p->f = NULL;
    p->closef = NULL;
    luaL_setmetatable(L, NORVIK_FILEHANDLE);
    if (!((mode[0] == 'r' || mode[0] == 'w') && mode[1] == '\0'))
        return luaL_argerror(L, 2, "invalid mode");
    /* What was written so far comes before what the command writes. */
    fflush(NULL);
    p->f = popen(command, mode);
    if (p->f == NULL)
        return luaL_fileresult(L, 0, command);
    p->closef = &norvik_pipe_close;
    return 1;
}

/* os.execute([command]): without a command, whether a shell is there. */
int norvik_os_execute(lua_State *L)
{
    const char *command = luaL_optlstring(L, 1, NULL, NULL);
    errno = 0;
    int stat = system(command);
    if (command != NULL)
        return norvik_execresult(L, stat);
    lua_pushboolean(L, stat);
    return 1;
}
