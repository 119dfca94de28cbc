/*
 * The string library's pattern functions as scripts get them: find, match, gmatch and gsub with Lua's pattern
 * language, and a budget of matching steps per call. The library's own matcher runs inside C, where no hook can
 * stop it, so a backtracking pattern over a long subject would hold the game for minutes; here a call past its
 * budget raises "pattern too complex" in the script that made it.
 */
#define _GNU_SOURCE
#include <ctype.h>
#include <stddef.h>
#include <string.h>

typedef struct lua_State lua_State;
typedef long long lua_Integer;

#define LUA_REGISTRYINDEX (-1000000 - 1000)
#define lua_upvalueindex(i) (LUA_REGISTRYINDEX - (i))
#define LUA_TNIL 0
#define LUA_TBOOLEAN 1
#define LUA_TNUMBER 3
#define LUA_TSTRING 4
#define LUA_TTABLE 5
#define LUA_TFUNCTION 6

extern const char *luaL_checklstring(lua_State *L, int arg, size_t *l);
extern lua_Integer luaL_optinteger(lua_State *L, int arg, lua_Integer def);
extern int luaL_error(lua_State *L, const char *fmt, ...);
extern int luaL_typeerror(lua_State *L, int arg, const char *tname);
extern void luaL_checkstack(lua_State *L, int sz, const char *msg);
extern int lua_type(lua_State *L, int idx);
extern const char *lua_typename(lua_State *L, int tp);
extern const char *lua_pushlstring(lua_State *L, const char *s, size_t len);
extern void lua_pushinteger(lua_State *L, lua_Integer n);
extern void lua_pushnil(lua_State *L);
extern void lua_pushvalue(lua_State *L, int idx);
extern void lua_pushcclosure(lua_State *L, int (*fn)(lua_State *L), int n);
extern const char *lua_tolstring(lua_State *L, int idx, size_t *len);
extern lua_Integer lua_tointegerx(lua_State *L, int idx, int *isnum);
extern int lua_toboolean(lua_State *L, int idx);
extern int lua_isstring(lua_State *L, int idx);
extern void lua_settop(lua_State *L, int idx);
extern void *lua_newuserdatauv(lua_State *L, size_t sz, int nuvalue);
extern int lua_gettop(lua_State *L);
extern int lua_gettable(lua_State *L, int idx);
extern void lua_callk(lua_State *L, int nargs, int nresults, ptrdiff_t ctx, void *k);
extern void lua_copy(lua_State *L, int from, int to);

#define EXPORT __attribute__((visibility("default")))
#define L_ESC '%'
#define SPECIALS "^$*+?.([%-"
#define MAXCAPTURES 32
#define MAXDEPTH 200
#define CAP_UNFINISHED (-1)
#define CAP_POSITION (-2)

/* Matching steps one call may take: far above what the game's scripts need, seconds short of a frozen game. */
static long long step_budget = 20000000;

EXPORT void tarnlua_set_pattern_budget(long long steps) { step_budget = steps; }

typedef struct match_state
{
    const char *src_init, *src_end, *p_end;
    lua_State *L;
    int level, depth;
    long long steps;
    struct { const char *init; ptrdiff_t len; } capture[MAXCAPTURES];
} match_state;

static const char *match(match_state *ms, const char *s, const char *p);

static void spend(match_state *ms)
{
    if (--ms->steps < 0) luaL_error(ms->L, "pattern too complex (over %I steps)", (lua_Integer)step_budget);
}

static int check_capture(match_state *ms, int l)
{
    l -= '1';
    if (l < 0 || l >= ms->level || ms->capture[l].len == CAP_UNFINISHED)
        return luaL_error(ms->L, "invalid capture index %%%d", l + 1);
    return l;
}

static int capture_to_close(match_state *ms)
{
    int level = ms->level;
    for (level--; level >= 0; level--)
        if (ms->capture[level].len == CAP_UNFINISHED) return level;
    return luaL_error(ms->L, "invalid pattern capture");
}

/* The end of the single-character class at p. */
static const char *class_end(match_state *ms, const char *p)
{
    switch (*p++)
    {
    case L_ESC:
        if (p == ms->p_end) luaL_error(ms->L, "malformed pattern (ends with '%%')");
        return p + 1;
    case '[':
        if (*p == '^') p++;
        do
        {
            if (p == ms->p_end) luaL_error(ms->L, "malformed pattern (missing ']')");
            if (*(p++) == L_ESC && p < ms->p_end) p++;
        } while (*p != ']');
        return p + 1;
    default:
        return p;
    }
}

static int class_matches(int c, int cl)
{
    int res;
    switch (tolower(cl))
    {
    case 'a': res = isalpha(c); break;
    case 'c': res = iscntrl(c); break;
    case 'd': res = isdigit(c); break;
    case 'g': res = isgraph(c); break;
    case 'l': res = islower(c); break;
    case 'p': res = ispunct(c); break;
    case 's': res = isspace(c); break;
    case 'u': res = isupper(c); break;
    case 'w': res = isalnum(c); break;
    case 'x': res = isxdigit(c); break;
    default: return cl == c;
    }
    if (isupper(cl)) res = !res;
    return res;
}

/* Whether c is in the set [p .. ec], p at the '[' and ec at the closing ']'. */
static int set_matches(int c, const char *p, const char *ec)
{
    int sig = 1;
    if (*(p + 1) == '^')
    {
        sig = 0;
        p++;
    }
    while (++p < ec)
    {
        if (*p == L_ESC)
        {
            p++;
            if (class_matches(c, (unsigned char)*p)) return sig;
        }
        else if (*(p + 1) == '-' && p + 2 < ec)
        {
            p += 2;
            if ((unsigned char)*(p - 2) <= c && c <= (unsigned char)*p) return sig;
        }
        else if ((unsigned char)*p == c)
        {
            return sig;
        }
    }
    return !sig;
}

static int single_matches(match_state *ms, const char *s, const char *p, const char *ep)
{
    if (s >= ms->src_end) return 0;
    int c = (unsigned char)*s;
    switch (*p)
    {
    case '.': return 1;
    case L_ESC: return class_matches(c, (unsigned char)*(p + 1));
    case '[': return set_matches(c, p, ep - 1);
    default: return (unsigned char)*p == c;
    }
}

static const char *match_balance(match_state *ms, const char *s, const char *p)
{
    if (p >= ms->p_end - 1) luaL_error(ms->L, "malformed pattern (missing arguments to '%%b')");
    if (s >= ms->src_end || *s != *p) return NULL;
    int b = *p, e = *(p + 1), cont = 1;
    while (++s < ms->src_end)
    {
        spend(ms);
        if (*s == e)
        {
            if (--cont == 0) return s + 1;
        }
        else if (*s == b)
        {
            cont++;
        }
    }
    return NULL;
}

static const char *max_expand(match_state *ms, const char *s, const char *p, const char *ep)
{
    ptrdiff_t i = 0;
    while (single_matches(ms, s + i, p, ep))
    {
        spend(ms);
        i++;
    }
    while (i >= 0)
    {
        const char *res = match(ms, s + i, ep + 1);
        if (res) return res;
        i--;
    }
    return NULL;
}

static const char *min_expand(match_state *ms, const char *s, const char *p, const char *ep)
{
    for (;;)
    {
        const char *res = match(ms, s, ep + 1);
        if (res != NULL) return res;
        if (!single_matches(ms, s, p, ep)) return NULL;
        s++;
    }
}

static const char *start_capture(match_state *ms, const char *s, const char *p, ptrdiff_t what)
{
    if (ms->level >= MAXCAPTURES) luaL_error(ms->L, "too many captures");
    ms->capture[ms->level].init = s;
    ms->capture[ms->level].len = what;
    ms->level++;
    const char *res = match(ms, s, p);
    if (res == NULL) ms->level--;
    return res;
}

static const char *end_capture(match_state *ms, const char *s, const char *p)
{
    int l = capture_to_close(ms);
    ms->capture[l].len = s - ms->capture[l].init;
    const char *res = match(ms, s, p);
    if (res == NULL) ms->capture[l].len = CAP_UNFINISHED;
    return res;
}

static const char *match_capture(match_state *ms, const char *s, int l)
{
    l = check_capture(ms, l);
    size_t len = (size_t)ms->capture[l].len;
    if ((size_t)(ms->src_end - s) >= len && memcmp(ms->capture[l].init, s, len) == 0) return s + len;
    return NULL;
}

/* The end of the match of p at s, or NULL; every call is one step of the budget. */
static const char *match(match_state *ms, const char *s, const char *p)
{
    spend(ms);
    if (ms->depth-- == 0) luaL_error(ms->L, "pattern too complex");
    while (p != ms->p_end)
    {
        spend(ms);
        switch (*p)
        {
        case '(':
            s = *(p + 1) == ')' ? start_capture(ms, s, p + 2, CAP_POSITION) : start_capture(ms, s, p + 1, CAP_UNFINISHED);
            goto done;
        case ')':
            s = end_capture(ms, s, p + 1);
            goto done;
        case '$':
            if (p + 1 != ms->p_end) goto dflt;
            s = s == ms->src_end ? s : NULL;
            goto done;
        case L_ESC:
            switch (*(p + 1))
            {
            case 'b':
                s = match_balance(ms, s, p + 2);
                if (s != NULL)
                {
                    p += 4;
                    continue;
                }
                goto done;
            case 'f':
            {
                p += 2;
                if (*p != '[') luaL_error(ms->L, "missing '[' after '%%f' in pattern");
                const char *ep = class_end(ms, p);
                int previous = s == ms->src_init ? '\0' : (unsigned char)*(s - 1);
                int current = s < ms->src_end ? (unsigned char)*s : '\0';
                if (!set_matches(previous, p, ep - 1) && set_matches(current, p, ep - 1))
                {
                    p = ep;
                    continue;
                }
                s = NULL;
                goto done;
            }
            case '0': case '1': case '2': case '3': case '4':
            case '5': case '6': case '7': case '8': case '9':
                s = match_capture(ms, s, (unsigned char)*(p + 1));
                if (s != NULL)
                {
                    p += 2;
                    continue;
                }
                goto done;
            default:
                goto dflt;
            }
        default:
        dflt:
        {
            const char *ep = class_end(ms, p);
            if (!single_matches(ms, s, p, ep))
            {
                if (*ep == '*' || *ep == '?' || *ep == '-')
                {
                    p = ep + 1;
                    continue;
                }
                s = NULL;
            }
            else
            {
                switch (*ep)
                {
                case '?':
                {
                    const char *res = match(ms, s + 1, ep + 1);
                    if (res != NULL)
                    {
                        s = res;
                    }
                    else
                    {
                        p = ep + 1;
                        continue;
                    }
                    break;
                }
                case '+': s = max_expand(ms, s + 1, p, ep); break;
                case '*': s = max_expand(ms, s, p, ep); break;
                case '-': s = min_expand(ms, s, p, ep); break;
                default:
                    s++;
                    p = ep;
                    continue;
                }
            }
            goto done;
        }
        }
    }
done:
    ms->depth++;
    return s;
}

static void push_one_capture(match_state *ms, int i, const char *s, const char *e)
{
    if (i >= ms->level)
    {
        if (i != 0) luaL_error(ms->L, "invalid capture index %%%d", i + 1);
        lua_pushlstring(ms->L, s, (size_t)(e - s));
        return;
    }
    ptrdiff_t l = ms->capture[i].len;
    if (l == CAP_UNFINISHED) luaL_error(ms->L, "unfinished capture");
    if (l == CAP_POSITION) lua_pushinteger(ms->L, (ms->capture[i].init - ms->src_init) + 1);
    else lua_pushlstring(ms->L, ms->capture[i].init, (size_t)l);
}

static int push_captures(match_state *ms, const char *s, const char *e)
{
    int n = (ms->level == 0 && s) ? 1 : ms->level;
    luaL_checkstack(ms->L, n, "too many captures");
    for (int i = 0; i < n; i++) push_one_capture(ms, i, s, e);
    return n;
}

static void prepare(match_state *ms, lua_State *L, const char *s, size_t ls, const char *p, size_t lp)
{
    ms->L = L;
    ms->depth = MAXDEPTH;
    ms->steps = step_budget;
    ms->src_init = s;
    ms->src_end = s + ls;
    ms->p_end = p + lp;
}

static void restart(match_state *ms)
{
    ms->level = 0;
    ms->depth = MAXDEPTH;
}

/* The 1-based start position for init, clipped into the subject. */
static size_t start_of(lua_Integer init, size_t len)
{
    if (init > 0) return (size_t)init;
    if (init == 0) return 1;
    if (init < -(lua_Integer)len) return 1;
    return len + (size_t)init + 1;
}

static int no_specials(const char *p, size_t l)
{
    size_t upto = 0;
    do
    {
        const char *found = strpbrk(p + upto, SPECIALS);
        if (found != NULL) return 0;
        upto += strlen(p + upto) + 1;
    } while (upto <= l);
    return 1;
}

static const char *plain_find(const char *s1, size_t l1, const char *s2, size_t l2)
{
    if (l2 == 0) return s1;
    if (l2 > l1) return NULL;
    return memmem(s1, l1, s2, l2);
}

static int find_aux(lua_State *L, int find)
{
    size_t ls, lp;
    const char *s = luaL_checklstring(L, 1, &ls);
    const char *p = luaL_checklstring(L, 2, &lp);
    size_t init = start_of(luaL_optinteger(L, 3, 1), ls) - 1;
    if (init > ls)
    {
        lua_pushnil(L);
        return 1;
    }
    if (find && (lua_toboolean(L, 4) || no_specials(p, lp)))
    {
        const char *found = plain_find(s + init, ls - init, p, lp);
        if (found)
        {
            lua_pushinteger(L, (found - s) + 1);
            lua_pushinteger(L, (lua_Integer)((found - s) + lp));
            return 2;
        }
    }
    else
    {
        match_state ms;
        const char *s1 = s + init;
        int anchor = *p == '^';
        if (anchor)
        {
            p++;
            lp--;
        }
        prepare(&ms, L, s, ls, p, lp);
        do
        {
            restart(&ms);
            const char *e = match(&ms, s1, p);
            if (e != NULL)
            {
                if (find)
                {
                    lua_pushinteger(L, (s1 - s) + 1);
                    lua_pushinteger(L, e - s);
                    return push_captures(&ms, NULL, 0) + 2;
                }
                return push_captures(&ms, s1, e);
            }
        } while (s1++ < ms.src_end && !anchor);
    }
    lua_pushnil(L);
    return 1;
}

EXPORT int tarnlua_str_find(lua_State *L) { return find_aux(L, 1); }

EXPORT int tarnlua_str_match(lua_State *L) { return find_aux(L, 0); }

/* gmatch's iterator: upvalues subject, pattern, next position (0-based), end of the last match (-1: none). */
static int gmatch_step(lua_State *L)
{
    size_t ls, lp;
    const char *s = lua_tolstring(L, lua_upvalueindex(1), &ls);
    const char *p = lua_tolstring(L, lua_upvalueindex(2), &lp);
    ptrdiff_t at = (ptrdiff_t)lua_tointegerx(L, lua_upvalueindex(3), NULL);
    ptrdiff_t last = (ptrdiff_t)lua_tointegerx(L, lua_upvalueindex(4), NULL);
    match_state ms;
    prepare(&ms, L, s, ls, p, lp);
    for (const char *src = s + at; src <= ms.src_end; src++)
    {
        restart(&ms);
        const char *e = match(&ms, src, p);
        if (e != NULL && e - s != last)
        {
            lua_pushinteger(L, e - s);
            lua_copy(L, -1, lua_upvalueindex(3));
            lua_copy(L, -1, lua_upvalueindex(4));
            lua_settop(L, -2);
            return push_captures(&ms, src, e);
        }
    }
    return 0;
}

EXPORT int tarnlua_str_gmatch(lua_State *L)
{
    size_t ls;
    luaL_checklstring(L, 1, &ls);
    luaL_checklstring(L, 2, NULL);
    size_t init = start_of(luaL_optinteger(L, 3, 1), ls) - 1;
    if (init > ls) init = ls + 1;
    lua_settop(L, 2);
    lua_pushinteger(L, (lua_Integer)init);
    lua_pushinteger(L, -1);
    lua_pushcclosure(L, gmatch_step, 4);
    return 1;
}

/*
 * gsub's result, grown by doubling in a userdata at a fixed stack slot, so the heap's cap bounds it and the copying
 * stays linear.
 */
typedef struct buffer
{
    lua_State *L;
    char *data;
    size_t size, n;
    int slot;
} buffer;

static void buffer_init(buffer *b, lua_State *L)
{
    b->L = L;
    b->size = 256;
    b->n = 0;
    b->data = lua_newuserdatauv(L, b->size, 0);
    b->slot = lua_gettop(L);
}

static void add_piece(buffer *b, const char *s, size_t l)
{
    if (l > b->size - b->n)
    {
        size_t size = b->size;
        while (size - b->n < l)
        {
            if (size > ((size_t)-1) / 2) luaL_error(b->L, "resulting string too large");
            size *= 2;
        }
        char *data = lua_newuserdatauv(b->L, size, 0);
        memcpy(data, b->data, b->n);
        lua_copy(b->L, -1, b->slot);
        lua_settop(b->L, -2);
        b->data = data;
        b->size = size;
    }
    memcpy(b->data + b->n, s, l);
    b->n += l;
}

/* Adds the string on top and takes it off the stack. */
static void add_top(buffer *b)
{
    size_t l;
    const char *s = lua_tolstring(b->L, -1, &l);
    add_piece(b, s, l);
    lua_settop(b->L, -2);
}

static void add_string_replacement(match_state *ms, buffer *b, const char *s, const char *e, const char *news, size_t l)
{
    lua_State *L = ms->L;
    const char *end = news + l;
    while (news < end)
    {
        const char *percent = memchr(news, L_ESC, (size_t)(end - news));
        if (percent == NULL)
        {
            add_piece(b, news, (size_t)(end - news));
            return;
        }
        add_piece(b, news, (size_t)(percent - news));
        percent++;
        if (percent >= end || *percent == L_ESC)
        {
            if (percent >= end) luaL_error(L, "invalid use of '%c' in replacement string", L_ESC);
            add_piece(b, percent, 1);
        }
        else if (*percent == '0')
        {
            add_piece(b, s, (size_t)(e - s));
        }
        else if (isdigit((unsigned char)*percent))
        {
            push_one_capture(ms, *percent - '1', s, e);
            if (lua_tolstring(L, -1, NULL) == NULL) luaL_error(L, "invalid capture value");
            add_top(b);
        }
        else
        {
            luaL_error(L, "invalid use of '%c' in replacement string", L_ESC);
        }
        news = percent + 1;
    }
}

/* Adds the replacement of one match, or the match itself when the replacement is false or nil. */
static void add_value(match_state *ms, buffer *b, const char *s, const char *e, int tr)
{
    lua_State *L = ms->L;
    if (tr == LUA_TSTRING || tr == LUA_TNUMBER)
    {
        size_t l;
        const char *news = lua_tolstring(L, 3, &l);
        add_string_replacement(ms, b, s, e, news, l);
        return;
    }
    if (tr == LUA_TFUNCTION)
    {
        lua_pushvalue(L, 3);
        int n = push_captures(ms, s, e);
        lua_callk(L, n, 1, 0, NULL);
    }
    else
    {
        push_one_capture(ms, 0, s, e);
        lua_gettable(L, 3);
    }
    if (!lua_toboolean(L, -1))
    {
        lua_settop(L, -2);
        add_piece(b, s, (size_t)(e - s));
        return;
    }
    if (!lua_isstring(L, -1)) luaL_error(L, "invalid replacement value (a %s)", lua_typename(L, lua_type(L, -1)));
    add_top(b);
}

EXPORT int tarnlua_str_gsub(lua_State *L)
{
    size_t srcl, lp;
    const char *src = luaL_checklstring(L, 1, &srcl);
    const char *p = luaL_checklstring(L, 2, &lp);
    int tr = lua_type(L, 3);
    lua_Integer max_s = luaL_optinteger(L, 4, (lua_Integer)srcl + 1);
    if (!(tr == LUA_TNUMBER || tr == LUA_TSTRING || tr == LUA_TFUNCTION || tr == LUA_TTABLE))
        return luaL_typeerror(L, 3, "string/function/table");
    lua_settop(L, 3);
    int anchor = *p == '^';
    if (anchor)
    {
        p++;
        lp--;
    }
    match_state ms;
    prepare(&ms, L, src, srcl, p, lp);
    buffer b;
    buffer_init(&b, L);
    lua_Integer n = 0;
    const char *lastmatch = NULL;
    while (n < max_s)
    {
        restart(&ms);
        const char *e = match(&ms, src, p);
        if (e != NULL && e != lastmatch)
        {
            n++;
            add_value(&ms, &b, src, e, tr);
            src = lastmatch = e;
        }
        else if (src < ms.src_end)
        {
            add_piece(&b, src++, 1);
        }
        else
        {
            break;
        }
        if (anchor) break;
    }
    add_piece(&b, src, (size_t)(ms.src_end - src));
    lua_pushlstring(L, b.data, b.n);
    lua_pushinteger(L, n);
    return 2;
}
