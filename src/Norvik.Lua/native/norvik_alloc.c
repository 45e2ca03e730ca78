/*
 * The memory allocator of our Lua machines: small blocks (up to NA_MAX bytes, nearly all of
 * Lua's tables, strings, closures and node vectors) come from free lists by size class, carved
 * out of arenas taken from malloc; larger blocks go to malloc itself. One allocator per machine,
 * used by one thread at a time as the machine is, so there is no locking. Freed small blocks
 * stay on their class's list for the machine's next allocations; the arenas go back to malloc
 * when the machine closes (norvik_alloc_destroy, after lua_close).
 *
 * The machine's state also gets the panic and warning functions a state made by
 * luaL_newstate has (warnings off until "@on").
 */
#include <stdio.h>
#include <stdlib.h>
#include <string.h>
#include "norvik_lua_api.h"

#define NA_STEP 16                      /* size classes are multiples of 16: also the alignment */
#define NA_CLASSES 32
#define NA_MAX (NA_STEP * NA_CLASSES)   /* 512 */
#define NA_ARENA (256 * 1024)

typedef struct na_block {
    struct na_block *next;
} na_block;

/* Arena header; padded to NA_STEP so the blocks after it stay aligned. */
typedef union na_arena {
    union na_arena *next;
    char pad[NA_STEP];
} na_arena;

typedef struct norvik_allocator {
    na_block *free[NA_CLASSES];
    char *bump, *end;   /* the unused rest of the newest arena */
    na_arena *arenas;
    int warn;           /* warning state: 0 off, 1 on, 2 inside a message */
} norvik_allocator;

static int na_class(size_t size)
{
    return (int)((size - 1) / NA_STEP);
}

static void *na_take(norvik_allocator *a, int c)
{
    size_t size = (size_t)(c + 1) * NA_STEP;
    na_block *b = a->free[c];
    if (b != NULL) {
        a->free[c] = b->next;
        return b;
    }
    if ((size_t)(a->end - a->bump) < size) {
        na_arena *arena = (na_arena *)malloc(NA_ARENA);
        if (arena == NULL)
            return NULL;
        /* The old arena's tail (less than NA_MAX bytes) goes to the list of its size, if any. */
        if (a->end - a->bump >= NA_STEP) {
            int tail = na_class((size_t)(a->end - a->bump));
            na_block *t = (na_block *)a->bump;
            t->next = a->free[tail];
            a->free[tail] = t;
        }
        arena->next = a->arenas;
        a->arenas = arena;
        a->bump = (char *)(arena + 1);
        a->end = (char *)arena + NA_ARENA;
    }
    b = (na_block *)a->bump;
    a->bump += size;
    return b;
}

static void na_give(norvik_allocator *a, void *p, int c)
{
    na_block *b = (na_block *)p;
    b->next = a->free[c];
    a->free[c] = b;
}

static void na_release(norvik_allocator *a, void *p, size_t size)
{
    if (size <= NA_MAX)
        na_give(a, p, na_class(size));
    else
        free(p);
}

/* lua_Alloc. A NULL ptr has osize holding the kind of object, not a size. Returns NULL only
 * when the request cannot be met (then the old block is untouched). */
void *norvik_alloc(void *ud, void *ptr, size_t osize, size_t nsize)
{
    norvik_allocator *a = (norvik_allocator *)ud;
    void *p;
    if (nsize == 0) {
        if (ptr != NULL)
            na_release(a, ptr, osize);
        return NULL;
    }
    if (ptr == NULL)
        return nsize <= NA_MAX ? na_take(a, na_class(nsize)) : malloc(nsize);
    if (osize <= NA_MAX && nsize <= NA_MAX && na_class(osize) == na_class(nsize))
        return ptr;
    if (osize > NA_MAX && nsize > NA_MAX)
        return realloc(ptr, nsize);
    p = nsize <= NA_MAX ? na_take(a, na_class(nsize)) : malloc(nsize);
    if (p == NULL)
        return NULL;
    memcpy(p, ptr, osize < nsize ? osize : nsize);
    na_release(a, ptr, osize);
    return p;
}

static int norvik_panic(lua_State *L)
{
    const char *msg = lua_type(L, -1) == LUA_TSTRING ? lua_tolstring(L, -1, NULL) : "error object is not a string";
    fprintf(stderr, "PANIC: unprotected error in call to Lua API (%s)\n", msg);
    fflush(stderr);
    return 0; /* Lua aborts */
}

/* Warnings as the stand-alone interpreter shows them: off until "@on", "@off" turns them off
 * again; a message may come in pieces (tocont), printed as one line. */
static void norvik_warn(void *ud, const char *msg, int tocont)
{
    norvik_allocator *a = (norvik_allocator *)ud;
    if (a->warn != 2 && !tocont && msg[0] == '@') {
        if (strcmp(msg, "@on") == 0)
            a->warn = 1;
        else if (strcmp(msg, "@off") == 0)
            a->warn = 0;
        return;
    }
    if (a->warn == 0)
        return;
    if (a->warn == 1)
        fputs("Lua warning: ", stderr);
    fputs(msg, stderr);
    if (tocont) {
        a->warn = 2;
    } else {
        fputs("\n", stderr);
        fflush(stderr);
        a->warn = 1;
    }
}

void *norvik_alloc_create(void)
{
    return calloc(1, sizeof(norvik_allocator));
}

/* The panic and warning functions of a state made with norvik_alloc and this allocator. */
void norvik_alloc_setup(lua_State *L, void *ud)
{
    lua_atpanic(L, norvik_panic);
    lua_setwarnf(L, norvik_warn, ud);
}

/* Gives the arenas back; only after lua_close, which has freed every block. */
void norvik_alloc_destroy(void *ud)
{
    norvik_allocator *a = (norvik_allocator *)ud;
    while (a->arenas != NULL) {
        na_arena *next = a->arenas->next;
        free(a->arenas);
        a->arenas = next;
    }
    free(a);
}
