#!/usr/bin/env python3
"""Times a launch of the game from outside the process: starts the command, then watches a few pixels of the X
display (DISPLAY) and prints, in milliseconds from the launch, when the screen first changed (the loading frame)
and when it next changed to something else (the starting scene's first frame).

Usage: DISPLAY=:99 tools/first-frame-clock.py [--runs N] -- COMMAND ARGS...
The display should show nothing else (a bare virtual X server); each run waits for the command to end.
"""
import ctypes
import subprocess
import sys
import time

x11 = ctypes.cdll.LoadLibrary("libX11.so.6")
x11.XOpenDisplay.restype = ctypes.c_void_p
x11.XOpenDisplay.argtypes = [ctypes.c_char_p]
x11.XDefaultRootWindow.restype = ctypes.c_ulong
x11.XDefaultRootWindow.argtypes = [ctypes.c_void_p]
x11.XGetImage.restype = ctypes.c_void_p
x11.XGetImage.argtypes = [ctypes.c_void_p, ctypes.c_ulong, ctypes.c_int, ctypes.c_int, ctypes.c_uint, ctypes.c_uint, ctypes.c_ulong, ctypes.c_int]
x11.XGetPixel.restype = ctypes.c_ulong
x11.XGetPixel.argtypes = [ctypes.c_void_p, ctypes.c_int, ctypes.c_int]
x11.XDestroyImage.argtypes = [ctypes.c_void_p]
x11.XDisplayWidth.argtypes = [ctypes.c_void_p, ctypes.c_int]
x11.XDisplayHeight.argtypes = [ctypes.c_void_p, ctypes.c_int]
ALL_PLANES = 0xFFFFFFFF
Z_PIXMAP = 2


def main(argv):
    runs = 1
    if "--" not in argv:
        sys.exit(__doc__)
    split = argv.index("--")
    options, command = argv[:split], argv[split + 1:]
    if options[:1] == ["--runs"]:
        runs = int(options[1])
    display = x11.XOpenDisplay(None)
    if not display:
        sys.exit("first-frame-clock: no X display (set DISPLAY)")
    root = x11.XDefaultRootWindow(display)
    width, height = x11.XDisplayWidth(display, 0), x11.XDisplayHeight(display, 0)
    # A band across the middle of the screen, where the loading frame's words and most of a scene show.
    points = [(width * i // 16, height * j // 8) for i in range(1, 16) for j in (3, 4, 5)]

    def signature():
        image = x11.XGetImage(display, root, 0, height * 3 // 8, width, height * 2 // 8 + 1, ALL_PLANES, Z_PIXMAP)
        if not image:
            return None
        try:
            return tuple(x11.XGetPixel(image, x, y - height * 3 // 8) for x, y in points)
        finally:
            x11.XDestroyImage(image)

    for _ in range(runs):
        before = signature()
        start = time.monotonic()
        process = subprocess.Popen(command, stdout=subprocess.DEVNULL, stderr=subprocess.DEVNULL)
        first = second = None
        while process.poll() is None:
            now = signature()
            elapsed = (time.monotonic() - start) * 1000
            if first is None and now != before:
                first, loading = elapsed, now
            elif first is not None and second is None and now != loading:
                second = elapsed
                break
            time.sleep(0.001)
        process.wait()
        print(f"first picture {first if first is None else round(first)} ms, next picture {second if second is None else round(second)} ms, exit {process.returncode}")
        sys.stdout.flush()
        time.sleep(0.3)


if __name__ == "__main__":
    main(sys.argv[1:])
