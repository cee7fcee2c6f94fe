#!/usr/bin/env python3
"""Draws the game's icon (a red car with wings over a sky) and writes it in every form a platform asks for.

    python3 packaging/make-icons.py

Needs ImageMagick's convert. Writes:
  content/pictures/icon.png      256 px, the window's icon at run time
  packaging/linux/skychase.png   256 px, beside the .desktop file
  packaging/windows/skychase.ico 16 to 256 px
  packaging/macos/skychase.icns  16 to 1024 px
"""
import os
import struct
import subprocess
import tempfile

ROOT = os.path.dirname(os.path.dirname(os.path.abspath(__file__)))

# Drawn on a 1024 canvas: a rounded sky tile, a sun, clouds, and the car with its wings and wheels.
DRAWING = [
    "-fill", "#3d8bff", "-draw", "roundrectangle 32,32 992,992 200,200",
    "-fill", "#6fb1ff", "-draw", "roundrectangle 32,32 992,560 200,200",
    "-fill", "#6fb1ff", "-draw", "rectangle 32,360 992,560",
    "-fill", "#ffd23f", "-draw", "circle 770,250 770,340",
    "-fill", "#ffffff", "-draw", "ellipse 250,300 120,55 0,360", "-draw", "ellipse 340,280 100,65 0,360",
    "-fill", "#1f2a44", "-draw", "roundrectangle 96,690 928,760 30,30",
    # Wings.
    "-fill", "#e8eef8", "-draw", "polygon 200,560 40,470 80,620 250,640",
    "-draw", "polygon 824,560 984,470 944,620 774,640",
    # Body, cabin and window.
    "-fill", "#e8412f", "-draw", "roundrectangle 180,520 844,700 60,60",
    "-fill", "#ffffff", "-draw", "roundrectangle 330,380 694,540 40,40",
    "-fill", "#1f2a44", "-draw", "roundrectangle 370,410 654,520 20,20",
    "-fill", "#ffffff", "-draw", "rectangle 470,520 554,700",
    # Lamps and wheels.
    "-fill", "#ffd23f", "-draw", "roundrectangle 200,570 280,610 12,12", "-draw", "roundrectangle 744,570 824,610 12,12",
    "-fill", "#1f2a44", "-draw", "circle 300,720 300,800", "-draw", "circle 724,720 724,800",
    "-fill", "#9aa6bd", "-draw", "circle 300,720 300,755", "-draw", "circle 724,720 724,755",
]


def convert(*args):
    subprocess.run(["convert", *args], check=True)


def main():
    with tempfile.TemporaryDirectory() as tmp:
        master = os.path.join(tmp, "icon-1024.png")
        convert("-size", "1024x1024", "xc:none", *DRAWING, master)

        def size(px):
            out = os.path.join(tmp, f"icon-{px}.png")
            convert(master, "-resize", f"{px}x{px}", "-strip", out)
            return out

        for target in ("content/pictures/icon.png", "packaging/linux/skychase.png"):
            convert(master, "-resize", "256x256", "-strip", os.path.join(ROOT, target))

        convert(*[size(px) for px in (16, 24, 32, 48, 64, 128, 256)], os.path.join(ROOT, "packaging/windows/skychase.ico"))

        # ICNS: the header, then one entry a size, each a PNG under its type code.
        entries = b""
        for code, px in ((b"icp4", 16), (b"icp5", 32), (b"icp6", 64), (b"ic07", 128), (b"ic08", 256), (b"ic09", 512), (b"ic10", 1024)):
            with open(size(px), "rb") as f:
                png = f.read()
            entries += code + struct.pack(">I", 8 + len(png)) + png
        with open(os.path.join(ROOT, "packaging/macos/skychase.icns"), "wb") as f:
            f.write(b"icns" + struct.pack(">I", 8 + len(entries)) + entries)


if __name__ == "__main__":
    main()
