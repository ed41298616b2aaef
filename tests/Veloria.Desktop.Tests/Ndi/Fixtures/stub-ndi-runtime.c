/* A stand-in for the NDI runtime library, written from the app's own binding (src/Veloria.Desktop/Ndi):
   the entry points the app looks up, with the layouts it passes. It shows two sources, records what is
   sent, and delivers a 2 x 2 RGBX picture with padded rows from the source "STUB (One)".
   Built by the tests with: gcc -shared -fPIC -DSTUB_VERSION='"..."' -o libndi.so.6 stub-ndi-runtime.c */
#include <stdint.h>
#include <string.h>
#include <stdio.h>
#include <stdlib.h>
#include <unistd.h>

#ifndef STUB_VERSION
#define STUB_VERSION "NDI SDK STUB 6.0.1.0"
#endif

typedef struct { const char *name; const char *url; } source_t;
typedef struct {
    int width, height; uint32_t fourcc; int rate_n, rate_d; float aspect; int format;
    int64_t timecode; uint8_t *data; int stride; const char *metadata; int64_t timestamp;
} frame_t;
typedef struct { const char *name; const char *groups; unsigned char clock_video, clock_audio; } send_create_t;
typedef struct { source_t source; int color_format; int bandwidth; unsigned char fields; const char *name; } recv_create_t;

static source_t sources[2] = { { "STUB (One)", 0 }, { "STUB (Two)", 0 } };
static char sender_name[256], connected[256];
static int sent, last_width, last_height, last_stride;
static uint32_t last_fourcc;
static uint8_t last_first_pixel[4];
/* Red and green over blue and yellow; the last four bytes of each row are padding. */
static uint8_t picture[2 * 12] = { 220, 40, 40, 0, 40, 200, 60, 0, 9, 9, 9, 9, 50, 70, 230, 0, 230, 210, 40, 0, 9, 9, 9, 9 };

unsigned char NDIlib_initialize(void) { return 1; }
void NDIlib_destroy(void) {}
const char *NDIlib_version(void) { return STUB_VERSION; }

void *NDIlib_find_create_v2(const void *settings) { (void)settings; return (void *)1; }
void NDIlib_find_destroy(void *finder) { (void)finder; }
const source_t *NDIlib_find_get_current_sources(void *finder, uint32_t *count) { (void)finder; *count = 2; return sources; }

void *NDIlib_send_create(const send_create_t *settings) {
    strncpy(sender_name, settings->name ? settings->name : "", sizeof sender_name - 1);
    return (void *)2;
}
void NDIlib_send_destroy(void *sender) { (void)sender; sender_name[0] = 0; }
void NDIlib_send_send_video_async_v2(void *sender, const frame_t *frame) {
    (void)sender;
    if (!frame) return;
    sent++;
    last_width = frame->width; last_height = frame->height; last_stride = frame->stride; last_fourcc = frame->fourcc;
    memcpy(last_first_pixel, frame->data, 4);
    /* A program run under test says what it sent in the file STUB_NDI_SENT names. */
    const char *report = getenv("STUB_NDI_SENT");
    FILE *file = report ? fopen(report, "a") : 0;
    if (file) {
        fprintf(file, "%s %d %d %d %d %d\n", sender_name, frame->width, frame->height,
            frame->data[0], frame->data[1], frame->data[2]);
        fclose(file);
    }
}

void *NDIlib_recv_create_v3(const recv_create_t *settings) { (void)settings; return (void *)3; }
void NDIlib_recv_destroy(void *receiver) { (void)receiver; }
void NDIlib_recv_connect(void *receiver, const source_t *source) {
    (void)receiver;
    strncpy(connected, source && source->name ? source->name : "", sizeof connected - 1);
}
int NDIlib_recv_capture_v2(void *receiver, frame_t *video, void *audio, void *metadata, uint32_t timeout_ms) {
    (void)receiver; (void)audio; (void)metadata;
    usleep(5000);
    if (strcmp(connected, "STUB (One)") != 0) { (void)timeout_ms; return 0; }
    memset(video, 0, sizeof *video);
    video->width = 2; video->height = 2; video->stride = 12; video->data = picture;
    video->fourcc = 'R' | ('G' << 8) | ('B' << 16) | ((uint32_t)'X' << 24);
    return 1;
}
void NDIlib_recv_free_video_v2(void *receiver, const frame_t *video) { (void)receiver; (void)video; }

/* What the tests read back. */
int stub_sent(void) { return sent; }
const char *stub_sender_name(void) { return sender_name; }
int stub_last(int what) { return what == 0 ? last_width : what == 1 ? last_height : what == 2 ? last_stride : (int)last_fourcc; }
int stub_last_first_pixel(int channel) { return last_first_pixel[channel]; }
