/*
 * The script state with a capped heap. Every allocation of the state goes through here; one that would take
 * the heap past its limit fails, which the core raises as a memory error in the script that asked, so a
 * runaway script ends in a Lua error instead of taking the machine's memory. Shrinking and freeing always work.
 */
#include <stdio.h>
#include <stdlib.h>

typedef struct lua_State lua_State;
typedef void *(*lua_Alloc)(void *ud, void *ptr, size_t osize, size_t nsize);

extern lua_State *lua_newstate(lua_Alloc f, void *ud);
extern void lua_close(lua_State *L);
extern lua_Alloc lua_getallocf(lua_State *L, void **ud);
extern int (*lua_atpanic(lua_State *L, int (*panicf)(lua_State *L)))(lua_State *L);
extern const char *lua_tolstring(lua_State *L, int idx, size_t *len);
extern void lua_setwarnf(lua_State *L, void (*f)(void *ud, const char *msg, int tocont), void *ud);

#define EXPORT __attribute__((visibility("default")))

typedef struct heap
{
    size_t used;
    size_t limit;
    size_t refused;
} heap;

static void *capped_alloc(void *ud, void *ptr, size_t osize, size_t nsize)
{
    heap *h = ud;
    /* osize is the block's old size only when ptr is a block; otherwise it names the kind of object. */
    size_t old = ptr ? osize : 0;
    if (nsize == 0)
    {
        free(ptr);
        h->used -= old;
        return NULL;
    }
    if (nsize > old && (nsize - old > h->limit || h->used + (nsize - old) > h->limit))
    {
        h->refused++;
        return NULL;
    }
    void *block = realloc(ptr, nsize);
    if (block == NULL) return NULL;
    h->used = h->used - old + nsize;
    return block;
}

/* Outside any protected call nothing can catch the error: say it and let the core abort, as its own default does. */
static int panic(lua_State *L)
{
    const char *message = lua_tolstring(L, -1, NULL);
    fprintf(stderr, "Lua: unprotected error: %s\n", message ? message : "(not a string)");
    return 0;
}

static void no_warnings(void *ud, const char *msg, int tocont)
{
    (void)ud;
    (void)msg;
    (void)tocont;
}

EXPORT lua_State *tarnlua_newstate(size_t limit)
{
    heap *h = calloc(1, sizeof(heap));
    if (h == NULL) return NULL;
    h->limit = limit;
    lua_State *L = lua_newstate(capped_alloc, h);
    if (L == NULL)
    {
        free(h);
        return NULL;
    }
    lua_atpanic(L, panic);
    lua_setwarnf(L, no_warnings, NULL);
    return L;
}

static heap *heap_of(lua_State *L)
{
    void *ud = NULL;
    lua_getallocf(L, &ud);
    return ud;
}

EXPORT void tarnlua_close(lua_State *L)
{
    heap *h = heap_of(L);
    lua_close(L);
    free(h);
}

EXPORT void tarnlua_set_heap_limit(lua_State *L, size_t limit) { heap_of(L)->limit = limit; }

EXPORT size_t tarnlua_heap_used(lua_State *L) { return heap_of(L)->used; }

/* How many allocations the limit refused so far. */
EXPORT size_t tarnlua_heap_refused(lua_State *L) { return heap_of(L)->refused; }
