#!/usr/bin/env python3
"""Writes the update screen's own music, a calm looping arpeggio, as download.wav.

Run once from this folder when the tune changes (python3 _music.py); the WAV file is committed. Deterministic.
"""
import math
import struct
import wave


def main():
    """One bar of a rising and falling arpeggio over a held bass, 72 beats a minute; note tails wrap, so it loops."""
    rate, beats, bpm = 11025, 4, 72
    length = beats * 60 / bpm
    n = int(rate * length)
    out = [0.0] * n

    def note(start, freq, tau, level):
        first = int(start * rate)
        for i in range(n):
            t = i / rate
            env = math.exp(-t / tau) * min(1.0, t / 0.004)
            if env < 1e-4:
                break
            v = math.sin(2 * math.pi * freq * t) + 0.3 * math.sin(4 * math.pi * freq * t)
            out[(first + i) % n] += level * env * v

    c4, e4, g4, c5, d5 = 261.63, 329.63, 392.0, 523.25, 587.33
    sixteenth = 60 / bpm / 4
    for slot, freq in enumerate([c4, e4, g4, c5, d5, c5, g4, e4] * 2):
        note(slot * sixteenth, freq, 0.25, 0.45)
    note(0, 130.81, 1.4, 0.6)

    top = max(abs(s) for s in out) or 1.0
    with wave.open("download.wav", "wb") as w:
        w.setnchannels(1)
        w.setsampwidth(2)
        w.setframerate(rate)
        w.writeframes(b"".join(struct.pack("<h", int(round(s * 0.7 * 32767 / top))) for s in out))


if __name__ == "__main__":
    main()
