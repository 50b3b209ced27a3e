#!/usr/bin/env python3
"""Times a launch of the game from outside the process: starts the command, then watches a band across the middle
of the X display (DISPLAY) and prints, in milliseconds from the launch, each time the picture there changed, up to
--pictures of them (default 3: the loading frame's background, its title, the starting scene's first frame).

Usage: DISPLAY=:99 tools/first-frame-clock.py [--runs N] [--pictures N] -- COMMAND ARGS...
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
x11.XDestroyImage.argtypes = [ctypes.c_void_p]
x11.XDisplayWidth.argtypes = [ctypes.c_void_p, ctypes.c_int]
x11.XDisplayHeight.argtypes = [ctypes.c_void_p, ctypes.c_int]
ALL_PLANES = 0xFFFFFFFF
Z_PIXMAP = 2


class XImage(ctypes.Structure):
    # The leading fields of Xlib's XImage, up to the row length.
    _fields_ = [("width", ctypes.c_int), ("height", ctypes.c_int), ("xoffset", ctypes.c_int), ("format", ctypes.c_int),
                ("data", ctypes.c_void_p), ("byte_order", ctypes.c_int), ("bitmap_unit", ctypes.c_int),
                ("bitmap_bit_order", ctypes.c_int), ("bitmap_pad", ctypes.c_int), ("depth", ctypes.c_int),
                ("bytes_per_line", ctypes.c_int)]


def main(argv):
    if "--" not in argv:
        sys.exit(__doc__)
    split = argv.index("--")
    options, command = argv[:split], argv[split + 1:]
    settings = {"--runs": 1, "--pictures": 3}
    for i in range(0, len(options) - 1, 2):
        if options[i] not in settings:
            sys.exit(__doc__)
        settings[options[i]] = int(options[i + 1])
    display = x11.XOpenDisplay(None)
    if not display:
        sys.exit("first-frame-clock: no X display (set DISPLAY)")
    root = x11.XDefaultRootWindow(display)
    width, height = x11.XDisplayWidth(display, 0), x11.XDisplayHeight(display, 0)
    top, rows = height * 3 // 8, height // 4

    def picture():
        image = x11.XGetImage(display, root, 0, top, width, rows, ALL_PLANES, Z_PIXMAP)
        if not image:
            return None
        try:
            header = XImage.from_address(image)
            return ctypes.string_at(header.data, header.bytes_per_line * header.height)
        finally:
            x11.XDestroyImage(image)

    for _ in range(settings["--runs"]):
        last = picture()
        start = time.monotonic()
        process = subprocess.Popen(command, stdout=subprocess.DEVNULL, stderr=subprocess.DEVNULL)
        changes = []
        while process.poll() is None and len(changes) < settings["--pictures"]:
            now = picture()
            if now != last:
                changes.append(round((time.monotonic() - start) * 1000))
                last = now
            time.sleep(0.001)
        process.wait()
        print("pictures at " + ", ".join(str(ms) for ms in changes) + f" ms; exit {process.returncode}")
        sys.stdout.flush()
        time.sleep(0.3)


if __name__ == "__main__":
    main(sys.argv[1:])
