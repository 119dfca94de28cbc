/* The part of the Lua 5.4 C API the codec modules use, declared against the system's core (liblua5.4). */
#ifndef TARN_LUAAPI_H
#define TARN_LUAAPI_H

#include <stddef.h>
#include <stdint.h>

typedef struct lua_State lua_State;
typedef double lua_Number;
typedef long long lua_Integer;
typedef int (*lua_CFunction)(lua_State *L);
typedef void *(*lua_Alloc)(void *ud, void *ptr, size_t osize, size_t nsize);
typedef intptr_t lua_KContext;
typedef int (*lua_KFunction)(lua_State *L, int status, lua_KContext ctx);

typedef struct luaL_Reg { const char *name; lua_CFunction func; } luaL_Reg;

#define LUA_REGISTRYINDEX (-1000000 - 1000)
#define lua_upvalueindex(i) (LUA_REGISTRYINDEX - (i))

#define LUA_TNONE (-1)
#define LUA_TNIL 0
#define LUA_TBOOLEAN 1
#define LUA_TLIGHTUSERDATA 2
#define LUA_TNUMBER 3
#define LUA_TSTRING 4
#define LUA_TTABLE 5
#define LUA_TFUNCTION 6
#define LUA_TUSERDATA 7

extern int lua_gettop(lua_State *L);
extern void lua_settop(lua_State *L, int idx);
extern void lua_pushvalue(lua_State *L, int idx);
extern void lua_rotate(lua_State *L, int idx, int n);
extern int lua_checkstack(lua_State *L, int n);
extern int lua_absindex(lua_State *L, int idx);
extern void lua_copy(lua_State *L, int fromidx, int toidx);
extern int lua_type(lua_State *L, int idx);
extern const char *lua_typename(lua_State *L, int tp);
extern int lua_isinteger(lua_State *L, int idx);
extern lua_Number lua_tonumberx(lua_State *L, int idx, int *isnum);
extern lua_Integer lua_tointegerx(lua_State *L, int idx, int *isnum);
extern int lua_toboolean(lua_State *L, int idx);
extern const char *lua_tolstring(lua_State *L, int idx, size_t *len);
extern uint64_t lua_rawlen(lua_State *L, int idx);
extern void *lua_touserdata(lua_State *L, int idx);
extern void lua_pushnil(lua_State *L);
extern void lua_pushnumber(lua_State *L, lua_Number n);
extern void lua_pushinteger(lua_State *L, lua_Integer n);
extern const char *lua_pushlstring(lua_State *L, const char *s, size_t len);
extern const char *lua_pushstring(lua_State *L, const char *s);
extern const char *lua_pushfstring(lua_State *L, const char *fmt, ...);
extern void lua_pushcclosure(lua_State *L, lua_CFunction fn, int n);
extern void lua_pushboolean(lua_State *L, int b);
extern void lua_pushlightuserdata(lua_State *L, void *p);
extern int lua_getfield(lua_State *L, int idx, const char *k);
extern int lua_rawget(lua_State *L, int idx);
extern int lua_rawgeti(lua_State *L, int idx, lua_Integer n);
extern void lua_createtable(lua_State *L, int narr, int nrec);
extern void *lua_newuserdatauv(lua_State *L, size_t sz, int nuvalue);
extern int lua_getiuservalue(lua_State *L, int idx, int n);
extern int lua_setiuservalue(lua_State *L, int idx, int n);
extern void lua_setfield(lua_State *L, int idx, const char *k);
extern void lua_rawset(lua_State *L, int idx);
extern void lua_rawseti(lua_State *L, int idx, lua_Integer n);
extern int lua_setmetatable(lua_State *L, int objindex);
extern int lua_getmetatable(lua_State *L, int objindex);
extern void lua_callk(lua_State *L, int nargs, int nresults, lua_KContext ctx, lua_KFunction k);
extern int lua_error(lua_State *L) __attribute__((noreturn));
extern int lua_next(lua_State *L, int idx);
extern void lua_toclose(lua_State *L, int idx);
extern void lua_closeslot(lua_State *L, int idx);
extern lua_Alloc lua_getallocf(lua_State *L, void **ud);
extern size_t lua_stringtonumber(lua_State *L, const char *s);

extern int luaL_newmetatable(lua_State *L, const char *tname);
extern void luaL_setmetatable(lua_State *L, const char *tname);
extern void *luaL_testudata(lua_State *L, int ud, const char *tname);
extern void *luaL_checkudata(lua_State *L, int ud, const char *tname);
extern int luaL_argerror(lua_State *L, int arg, const char *extramsg) __attribute__((noreturn));
extern int luaL_typeerror(lua_State *L, int arg, const char *tname);
extern const char *luaL_checklstring(lua_State *L, int arg, size_t *l);
extern const char *luaL_optlstring(lua_State *L, int arg, const char *def, size_t *l);
extern lua_Integer luaL_checkinteger(lua_State *L, int arg);
extern void luaL_checktype(lua_State *L, int arg, int t);
extern void luaL_checkstack(lua_State *L, int sz, const char *msg);
extern int luaL_error(lua_State *L, const char *fmt, ...) __attribute__((noreturn));
extern void luaL_setfuncs(lua_State *L, const luaL_Reg *l, int nup);
extern int luaL_ref(lua_State *L, int t);
extern void luaL_unref(lua_State *L, int t, int ref);

#define lua_pop(L, n) lua_settop(L, -(n) - 1)
#define lua_insert(L, idx) lua_rotate(L, (idx), 1)
#define lua_remove(L, idx) (lua_rotate(L, (idx), -1), lua_pop(L, 1))
#define lua_newtable(L) lua_createtable(L, 0, 0)
#define lua_isnoneornil(L, n) (lua_type(L, (n)) <= 0)
#define lua_call(L, n, r) lua_callk(L, (n), (r), 0, NULL)
#define lua_tostring(L, i) lua_tolstring(L, (i), NULL)
#define lua_pushcfunction(L, f) lua_pushcclosure(L, (f), 0)

#define TARN_EXPORT __attribute__((visibility("default")))

#endif
