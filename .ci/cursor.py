#!/usr/bin/env python3
"""Prints the pointer's current look on the X display: size, hot spot and a hash of its pixels."""
import ctypes
import ctypes.util
import hashlib
import sys


class CursorImage(ctypes.Structure):
    _fields_ = [
        ("x", ctypes.c_short), ("y", ctypes.c_short),
        ("width", ctypes.c_ushort), ("height", ctypes.c_ushort),
        ("xhot", ctypes.c_ushort), ("yhot", ctypes.c_ushort),
        ("cursor_serial", ctypes.c_ulong),
        ("pixels", ctypes.POINTER(ctypes.c_ulong)),
        ("atom", ctypes.c_ulong),
        ("name", ctypes.c_char_p),
    ]


def load(name):
    path = ctypes.util.find_library(name)
    if path is None:
        raise SystemExit(f"lib{name} is missing")
    return ctypes.CDLL(path)


x11 = load("X11")
xfixes = load("Xfixes")
x11.XOpenDisplay.restype = ctypes.c_void_p
x11.XOpenDisplay.argtypes = [ctypes.c_char_p]
x11.XCloseDisplay.argtypes = [ctypes.c_void_p]
x11.XFree.argtypes = [ctypes.c_void_p]
xfixes.XFixesQueryExtension.argtypes = [ctypes.c_void_p, ctypes.POINTER(ctypes.c_int), ctypes.POINTER(ctypes.c_int)]
xfixes.XFixesQueryVersion.argtypes = [ctypes.c_void_p, ctypes.POINTER(ctypes.c_int), ctypes.POINTER(ctypes.c_int)]
xfixes.XFixesGetCursorImage.restype = ctypes.POINTER(CursorImage)
xfixes.XFixesGetCursorImage.argtypes = [ctypes.c_void_p]

display = x11.XOpenDisplay(None)
if not display:
    raise SystemExit("cannot open the X display")
a, b = ctypes.c_int(), ctypes.c_int()
if not xfixes.XFixesQueryExtension(display, ctypes.byref(a), ctypes.byref(b)):
    raise SystemExit("the X server has no XFIXES")
major, minor = ctypes.c_int(5), ctypes.c_int(0)
xfixes.XFixesQueryVersion(display, ctypes.byref(major), ctypes.byref(minor))
image = xfixes.XFixesGetCursorImage(display)
if not image:
    raise SystemExit("no cursor image")
c = image.contents
pixels = bytes()
for i in range(c.width * c.height):
    pixels += (c.pixels[i] & 0xFFFFFFFF).to_bytes(4, "little")
digest = hashlib.sha1(pixels).hexdigest()[:12]
print(f"{c.width}x{c.height} hot {c.xhot},{c.yhot} {digest}")
x11.XFree(image)
x11.XCloseDisplay(display)
sys.exit(0)
