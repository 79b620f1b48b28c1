#!/usr/bin/env python3
"""Writes the battle's effect frames as SVG files: a blade's slash that sweeps across a target (slash_01..06) and
the burst of a skill (burst_01..06). Run from this folder when they change (python3 _frames.py); the SVG files are
committed and the content build renders them into BattleEffects.atlas. Deterministic."""
import json
import math

FRAMES = 6


def slash(i):
    """A crescent that sweeps from upper left to lower right, brightest in the middle frames, fading at the end."""
    f = i / (FRAMES - 1)
    sweep = 40 + 120 * f
    opacity = 0.55 + 0.45 * math.sin(math.pi * min(1.0, 0.15 + f * 0.9))
    start = math.radians(200)
    end = start + math.radians(sweep)
    r_out, r_in = 56, 36 + 10 * f
    cx = cy = 64

    def pt(r, a):
        return f"{cx + r * math.cos(a):.1f} {cy + r * math.sin(a):.1f}"

    large = 1 if sweep > 180 else 0
    path = (f"M {pt(r_out, start)} A {r_out} {r_out} 0 {large} 1 {pt(r_out, end)} "
            f"L {pt(r_in, end)} A {r_in} {r_in} 0 {large} 0 {pt(r_in, start)} Z")
    return f"""<svg xmlns="http://www.w3.org/2000/svg" width="128" height="128" viewBox="0 0 128 128">
  <defs>
    <linearGradient id="g" x1="0" y1="0" x2="1" y2="1">
      <stop offset="0" stop-color="#fff4c8" stop-opacity="{0.3 * opacity:.2f}"/>
      <stop offset="0.5" stop-color="#ffd27a" stop-opacity="{opacity:.2f}"/>
      <stop offset="1" stop-color="#ff7a1c" stop-opacity="{opacity:.2f}"/>
    </linearGradient>
  </defs>
  <path d="{path}" fill="url(#g)" stroke="#fff7dc" stroke-opacity="{0.8 * opacity:.2f}" stroke-width="3"/>
</svg>
"""


def burst(i):
    """Eight rays and a glow that grow out from the centre and fade."""
    f = i / (FRAMES - 1)
    opacity = 1.0 - 0.8 * f
    r = 16 + 44 * f
    rays = []
    for k in range(8):
        a = math.radians(k * 45 + 22.5 * f)
        x1, y1 = 64 + 0.35 * r * math.cos(a), 64 + 0.35 * r * math.sin(a)
        x2, y2 = 64 + r * math.cos(a), 64 + r * math.sin(a)
        rays.append(f'  <line x1="{x1:.1f}" y1="{y1:.1f}" x2="{x2:.1f}" y2="{y2:.1f}" stroke="#9fe8ff" '
                    f'stroke-opacity="{opacity:.2f}" stroke-width="{6 - 4 * f:.1f}" stroke-linecap="round"/>')
    return f"""<svg xmlns="http://www.w3.org/2000/svg" width="128" height="128" viewBox="0 0 128 128">
  <defs>
    <radialGradient id="g" cx="64" cy="64" r="{r:.1f}" gradientUnits="userSpaceOnUse">
      <stop offset="0" stop-color="#ffffff" stop-opacity="{opacity:.2f}"/>
      <stop offset="0.5" stop-color="#6fd6ff" stop-opacity="{0.5 * opacity:.2f}"/>
      <stop offset="1" stop-color="#2a6cff" stop-opacity="0"/>
    </radialGradient>
  </defs>
  <circle cx="64" cy="64" r="{r:.1f}" fill="url(#g)"/>
{chr(10).join(rays)}
</svg>
"""


if __name__ == "__main__":
    sprites = {}
    for kind, draw in (("slash", slash), ("burst", burst)):
        for i in range(FRAMES):
            name = f"{kind}_{i + 1:02d}"
            with open(f"_frames/{name}.svg", "w") as out:
                out.write(draw(i))
            sprites[name] = f"_frames/{name}.svg"
    with open("BattleEffects.atlas", "w") as out:
        json.dump({"padding": 2, "sprites": sprites}, out, indent=2)
        out.write("\n")
