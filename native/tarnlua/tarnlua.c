/*
 * The scripting layer's C side: the closures Lua calls to reach C# bindings. Managed code may not raise a
 * Lua error (the long jump would skip its frames), so it returns -1 with the message on top and the error
 * is raised here, after the managed frames are gone. Method lookups stay in C: only a property or a field
 * crosses into managed code.
 */
#include <stddef.h>
#include <stdint.h>

/* The few declarations of the Lua 5.4 API used here (the system's core, liblua5.4). */
typedef struct lua_State lua_State;

#define LUA_REGISTRYINDEX (-1000000 - 1000)
#define lua_upvalueindex(i) (LUA_REGISTRYINDEX - (i))
#define LUA_TNIL 0
#define LUA_TNUMBER 3

extern long long lua_tointegerx(lua_State *L, int idx, int *isnum);
extern int lua_rawget(lua_State *L, int idx);
extern void lua_pushvalue(lua_State *L, int idx);
extern void lua_settop(lua_State *L, int idx);
extern void lua_rotate(lua_State *L, int idx, int n);
extern void lua_concat(lua_State *L, int n);
extern int lua_error(lua_State *L);
extern void luaL_where(lua_State *L, int lvl);

#define EXPORT __attribute__((visibility("default")))

/* The managed entry: runs callable number `callable` and returns its result count, or -1 with a message on top. */
typedef int (*tarnlua_entry)(lua_State *L, int callable);

static tarnlua_entry entry;

EXPORT void tarnlua_set_entry(tarnlua_entry e) { entry = e; }

/* Raises the message on top at the line of the script that made the call, as error(message, 2) in Lua would. */
static int finish(lua_State *L, int n)
{
    if (n >= 0) return n;
    luaL_where(L, 1);
    lua_rotate(L, -2, 1);
    lua_concat(L, 2);
    return lua_error(L);
}

static int callable_at(lua_State *L, int idx) { return (int)lua_tointegerx(L, idx, NULL); }

/* A bound callable: upvalue 1 is its number; upvalues 2 and on are its own. */
EXPORT int tarnlua_call(lua_State *L) { return finish(L, entry(L, callable_at(L, lua_upvalueindex(1)))); }

/*
 * __index(self, key): upvalue 1 the index table, name -> method (returned as it is) or the callable number of a
 * getter. One raw lookup replaces the key, so a method costs that lookup alone; a getter is called with self
 * and its own number above it, reading only self.
 */
EXPORT int tarnlua_index(lua_State *L)
{
    if (lua_rawget(L, lua_upvalueindex(1)) != LUA_TNUMBER) return 1;
    return finish(L, entry(L, callable_at(L, -1)));
}

/*
 * __newindex(self, key, value): upvalue 1 the setters table (name -> callable number), upvalue 2 the number of
 * the callable that answers any other key; upvalues 3 and on are that one's.
 */
EXPORT int tarnlua_newindex(lua_State *L)
{
    lua_pushvalue(L, 2);
    int setter = lua_rawget(L, lua_upvalueindex(1)) == LUA_TNUMBER
        ? callable_at(L, -1) : callable_at(L, lua_upvalueindex(2));
    lua_settop(L, 3);
    return finish(L, entry(L, setter));
}
