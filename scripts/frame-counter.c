/* Counts the frames a program presents, for measuring processor time per drawn frame from outside.
   Build: cc -shared -fPIC -O2 -o frame-counter.so frame-counter.c -ldl
   Use:   FRAME_COUNT_FILE=/tmp/frames LD_PRELOAD=./frame-counter.so program ...
   The count is rewritten in FRAME_COUNT_FILE at every presented frame, as one fixed-width line.

   Programs that link the swap call are caught by the functions below. Window libraries that look it up at
   run time (GLFW asks dlsym, or glXGetProcAddress, for glXSwapBuffers) are handed the same functions, so
   dlsym and both glXGetProcAddress spellings are wrapped too.

   One presented frame can pass through two of these: SDL's swap calls the GLX one beneath it. Only the
   outermost call on a thread counts. */
#define _GNU_SOURCE
#include <dlfcn.h>
#include <fcntl.h>
#include <stdio.h>
#include <stdlib.h>
#include <string.h>
#include <unistd.h>

typedef void (*proc)(void);
typedef void *(*dlsym_fn)(void *, const char *);
typedef proc (*get_proc_fn)(const unsigned char *);

static unsigned long frames;
static int count_fd = -2;
/* Swap calls in progress on this thread: a swap made inside another is the same frame. */
static __thread int swapping;

static void count(void)
{
    unsigned long n = __atomic_add_fetch(&frames, 1, __ATOMIC_RELAXED);
    if (count_fd == -2) {
        const char *path = getenv("FRAME_COUNT_FILE");
        count_fd = path ? open(path, O_WRONLY | O_CREAT | O_TRUNC | O_CLOEXEC, 0644) : -1;
    }
    if (count_fd < 0) return;
    /* Fixed width, so a reader never sees the tail of a longer, older count. */
    char line[24];
    int len = snprintf(line, sizeof line, "%20lu\n", n);
    if (len > 0) (void)!pwrite(count_fd, line, (size_t)len, 0);
}

/* The C library's own dlsym: asked by version, since asking dlsym for it would come back here. */
static dlsym_fn real_dlsym(void)
{
    static dlsym_fn real;
    if (!real) real = (dlsym_fn)dlvsym(RTLD_NEXT, "dlsym", "GLIBC_2.34");
    if (!real) real = (dlsym_fn)dlvsym(RTLD_NEXT, "dlsym", "GLIBC_2.2.5");
    return real;
}

static void *next(const char *name)
{
    dlsym_fn real = real_dlsym();
    return real ? real(RTLD_NEXT, name) : NULL;
}

static void (*real_glx_swap)(void *, unsigned long);
static unsigned (*real_egl_swap)(void *, void *);
static get_proc_fn real_get_proc, real_get_proc_arb;

void glXSwapBuffers(void *display, unsigned long drawable)
{
    if (!real_glx_swap) real_glx_swap = (void (*)(void *, unsigned long))next("glXSwapBuffers");
    if (!swapping++) count();
    if (real_glx_swap) real_glx_swap(display, drawable);
    swapping--;
}

unsigned eglSwapBuffers(void *display, void *surface)
{
    if (!real_egl_swap) real_egl_swap = (unsigned (*)(void *, void *))next("eglSwapBuffers");
    if (!swapping++) count();
    unsigned done = real_egl_swap ? real_egl_swap(display, surface) : 0;
    swapping--;
    return done;
}

void SDL_GL_SwapBuffers(void)
{
    static void (*real)(void);
    if (!real) real = (void (*)(void))next("SDL_GL_SwapBuffers");
    if (!swapping++) count();
    if (real) real();
    swapping--;
}

void SDL_GL_SwapWindow(void *window)
{
    static void (*real)(void *);
    if (!real) real = (void (*)(void *))next("SDL_GL_SwapWindow");
    if (!swapping++) count();
    if (real) real(window);
    swapping--;
}

/* Our stand-in for a looked-up name, or NULL when it is not one we count; keeps the real one found. */
static proc stand_in(const char *name, proc found)
{
    if (!name || !found) return NULL;
    if (!strcmp(name, "glXSwapBuffers")) {
        if (found != (proc)glXSwapBuffers) real_glx_swap = (void (*)(void *, unsigned long))found;
        return (proc)glXSwapBuffers;
    }
    if (!strcmp(name, "eglSwapBuffers")) {
        if (found != (proc)eglSwapBuffers) real_egl_swap = (unsigned (*)(void *, void *))found;
        return (proc)eglSwapBuffers;
    }
    return NULL;
}

proc glXGetProcAddress(const unsigned char *name)
{
    if (!real_get_proc) real_get_proc = (get_proc_fn)next("glXGetProcAddress");
    proc found = real_get_proc ? real_get_proc(name) : NULL;
    proc ours = stand_in((const char *)name, found);
    return ours ? ours : found;
}

proc glXGetProcAddressARB(const unsigned char *name)
{
    if (!real_get_proc_arb) real_get_proc_arb = (get_proc_fn)next("glXGetProcAddressARB");
    proc found = real_get_proc_arb ? real_get_proc_arb(name) : NULL;
    proc ours = stand_in((const char *)name, found);
    return ours ? ours : found;
}

proc eglGetProcAddress(const char *name)
{
    static proc (*real)(const char *);
    if (!real) real = (proc (*)(const char *))next("eglGetProcAddress");
    proc found = real ? real(name) : NULL;
    proc ours = stand_in(name, found);
    return ours ? ours : found;
}

/* Note: a caller's dlsym(RTLD_NEXT, ...) is answered as if asked from here, which only matters to
   another preloaded library; nothing in a game's stack asks that way. */
void *dlsym(void *handle, const char *name)
{
    dlsym_fn real = real_dlsym();
    if (!real) return NULL;
    void *found = real(handle, name);
    if (!found) return found;
    if (!strcmp(name, "glXGetProcAddress")) {
        if (found != (void *)glXGetProcAddress) real_get_proc = (get_proc_fn)found;
        return (void *)glXGetProcAddress;
    }
    if (!strcmp(name, "glXGetProcAddressARB")) {
        if (found != (void *)glXGetProcAddressARB) real_get_proc_arb = (get_proc_fn)found;
        return (void *)glXGetProcAddressARB;
    }
    proc ours = stand_in(name, (proc)found);
    return ours ? (void *)ours : found;
}
