/*
 * The few Lua 5.4 declarations our native code uses, spelled out so that the build needs no Lua
 * headers; they match Lua 5.4's default configuration (LUAI_MAXSTACK = 1000000).
 */
#ifndef NORVIK_LUA_API_H
#define NORVIK_LUA_API_H

#include <stddef.h>

typedef struct lua_State lua_State;
typedef int (*lua_CFunction)(lua_State *L);
typedef ptrdiff_t lua_KContext;
typedef int (*lua_KFunction)(lua_State *L, int status, lua_KContext ctx);
typedef void (*lua_WarnFunction)(void *ud, const char *msg, int tocont);

#define LUA_REGISTRYINDEX (-1000000 - 1000)
#define lua_upvalueindex(i) (LUA_REGISTRYINDEX - (i))
#define LUA_TNIL 0
#define LUA_TLIGHTUSERDATA 2
#define LUA_TSTRING 4
#define LUA_OK 0

extern void *lua_touserdata(lua_State *L, int idx);
extern int lua_error(lua_State *L);
extern int luaL_argerror(lua_State *L, int arg, const char *extramsg);
extern void luaL_where(lua_State *L, int lvl);
extern void lua_rotate(lua_State *L, int idx, int n);
extern void lua_concat(lua_State *L, int n);
extern const char *lua_tolstring(lua_State *L, int idx, size_t *len);
extern void lua_pushvalue(lua_State *L, int idx);
extern int lua_rawget(lua_State *L, int idx);
extern int lua_gettable(lua_State *L, int idx);
extern int lua_rawgeti(lua_State *L, int idx, long long n);
extern void lua_settop(lua_State *L, int idx);
extern int lua_gettop(lua_State *L);
extern void lua_callk(lua_State *L, int nargs, int nresults, lua_KContext ctx, lua_KFunction k);
extern int lua_pcallk(lua_State *L, int nargs, int nresults, int errfunc, lua_KContext ctx, lua_KFunction k);
extern void lua_pushcclosure(lua_State *L, lua_CFunction fn, int n);
extern void luaL_traceback(lua_State *L, lua_State *L1, const char *msg, int level);
extern int luaL_error(lua_State *L, const char *fmt, ...);
extern const char *lua_typename(lua_State *L, int tp);
extern int lua_type(lua_State *L, int idx);
extern int lua_absindex(lua_State *L, int idx);
extern unsigned long long lua_rawlen(lua_State *L, int idx);
extern lua_CFunction lua_tocfunction(lua_State *L, int idx);
extern void lua_settable(lua_State *L, int idx);
extern void lua_pushinteger(lua_State *L, long long n);
extern const char *lua_pushlstring(lua_State *L, const char *s, size_t len);
extern void lua_pushlightuserdata(lua_State *L, void *p);
extern lua_CFunction lua_atpanic(lua_State *L, lua_CFunction panicf);
extern void lua_pushnil(lua_State *L);
extern int lua_next(lua_State *L, int idx);
extern void lua_rawset(lua_State *L, int idx);
extern void lua_createtable(lua_State *L, int narr, int nrec);
extern void lua_setfield(lua_State *L, int idx, const char *k);
extern int lua_setmetatable(lua_State *L, int objindex);
extern void lua_setwarnf(lua_State *L, lua_WarnFunction f, void *ud);

#endif
