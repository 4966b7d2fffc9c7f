/* Counts the frames a program presents, for measuring processor time per drawn frame from outside.
   Build: cc -shared -fPIC -O2 -o frame-counter.so frame-counter.c -ldl
   Use:   FRAME_COUNT_FILE=/tmp/frames LD_PRELOAD=./frame-counter.so program ...
   The count is written to FRAME_COUNT_FILE every 10 frames. */
#define _GNU_SOURCE
#include <dlfcn.h>
#include <fcntl.h>
#include <stdio.h>
#include <stdlib.h>
#include <unistd.h>

static unsigned long frames;

static void count(void)
{
    if (++frames % 10) return;
    const char *path = getenv("FRAME_COUNT_FILE");
    if (!path) return;
    int fd = open(path, O_WRONLY | O_CREAT | O_TRUNC, 0644);
    if (fd < 0) return;
    char line[32];
    int n = snprintf(line, sizeof line, "%lu\n", frames);
    if (n > 0) (void)!write(fd, line, (size_t)n);
    close(fd);
}

void SDL_GL_SwapBuffers(void)
{
    static void (*real)(void);
    if (!real) real = (void (*)(void))dlsym(RTLD_NEXT, "SDL_GL_SwapBuffers");
    count();
    if (real) real();
}

void SDL_GL_SwapWindow(void *window)
{
    static void (*real)(void *);
    if (!real) real = (void (*)(void *))dlsym(RTLD_NEXT, "SDL_GL_SwapWindow");
    count();
    if (real) real(window);
}

void glXSwapBuffers(void *display, unsigned long drawable)
{
    static void (*real)(void *, unsigned long);
    if (!real) real = (void (*)(void *, unsigned long))dlsym(RTLD_NEXT, "glXSwapBuffers");
    count();
    if (real) real(display, drawable);
}
