#!/usr/bin/env python3
"""Writes the game's short sounds as WAV files: the button click, the battle's attack, skill, hit and death sounds,
the looping background music, and the update screen's own music, which is packaged with the application
(content/resources/Music). Every sound is synthesised here; none is recorded.

Run once from this folder when the sounds change (python3 _sounds.py); the WAV files are committed. Deterministic.
"""
import math
import random
import struct
import wave


def write(path, rate, samples, peak):
    top = max(abs(s) for s in samples) or 1.0
    scale = peak * 32767 / top
    with wave.open(path, "wb") as w:
        w.setnchannels(1)
        w.setsampwidth(2)
        w.setframerate(rate)
        w.writeframes(b"".join(struct.pack("<h", int(round(s * scale))) for s in samples))


def add_note(out, rate, start, freq, tau, level, harmonics):
    """Adds a plucked note to a loop of samples: a 5 ms attack, an exponential decay, its tail wrapping round the end."""
    n = len(out)
    first = int(start * rate)
    for i in range(n):
        t = i / rate
        env = math.exp(-t / tau) * min(1.0, t / 0.005)
        if env < 1e-4:
            break
        v = sum(a * math.sin(2 * math.pi * freq * k * t) for k, a in harmonics)
        out[(first + i) % n] += level * env * v


def click():
    """A short wooden tock: two quickly decaying tones over a 2 ms noise burst."""
    rate, seconds = 22050, 0.07
    noise = random.Random(7)
    out = []
    for i in range(int(rate * seconds)):
        t = i / rate
        body = math.sin(2 * math.pi * 1400 * t) * math.exp(-t / 0.012)
        ring = 0.5 * math.sin(2 * math.pi * 2900 * t) * math.exp(-t / 0.006)
        burst = noise.uniform(-1, 1) * math.exp(-t / 0.002) * 0.6
        fade = min(1.0, (seconds - t) / 0.01)  # no step at the end
        out.append((body + ring + burst) * fade)
    write("Audio/Sound/click.wav", rate, out, 0.8)


def noise_burst(rand, t, tau):
    return rand.uniform(-1, 1) * math.exp(-t / tau)


def battle_sound(name, seconds, voice):
    """A battle sound of `seconds`: voice(t, rand) gives each sample; a 10 ms fade at the end avoids a click."""
    rate = 22050
    rand = random.Random(name)
    out = []
    for i in range(int(rate * seconds)):
        t = i / rate
        fade = min(1.0, (seconds - t) / 0.01, t / 0.002)
        out.append(voice(t, rand) * fade)
    write("Audio/Sound/" + name + ".wav", rate, out, 0.8)


def battle_sounds():
    """The blade's swish (a falling band of noise), the skill's rising chime, the hit's thud and the fall's low boom."""
    state = {"low": 0.0}

    def swish(t, rand):
        # noise through a one-pole low-pass whose corner falls as the blade passes
        k = 0.6 * math.exp(-t / 0.08) + 0.05
        state["low"] += k * (rand.uniform(-1, 1) - state["low"])
        return state["low"] * math.sin(math.pi * min(1.0, t / 0.18))

    def chime(t, rand):
        f = 660 + 900 * t
        return sum(a * math.sin(2 * math.pi * f * k * t) for k, a in [(1, 1.0), (2, 0.4), (3, 0.2)]) * math.exp(-t / 0.18)

    def thud(t, rand):
        body = math.sin(2 * math.pi * (180 - 300 * t) * t) * math.exp(-t / 0.05)
        return body + 0.5 * noise_burst(rand, t, 0.01)

    def boom(t, rand):
        return math.sin(2 * math.pi * (90 - 60 * t) * t) * math.exp(-t / 0.25) + 0.3 * noise_burst(rand, t, 0.04)

    battle_sound("atk", 0.22, swish)
    battle_sound("skill", 0.45, chime)
    battle_sound("hit", 0.16, thud)
    battle_sound("death", 0.6, boom)


def music():
    """Two bars of a plucked pentatonic tune over a bass and a soft pad, 80 beats a minute, seamless when looped.

    Every note's tail wraps around the end, and the pad's frequencies are whole multiples of 1/length, so the last
    sample leads into the first without a click.
    """
    rate, beats, bpm = 11025, 8, 80
    length = beats * 60 / bpm
    n = int(rate * length)
    out = [0.0] * n

    d4, e4, fs4, a4, b4, d5 = 293.66, 329.63, 369.99, 440.0, 493.88, 587.33
    tune = [a4, None, b4, a4, fs4, None, e4, d4, e4, None, fs4, a4, b4, None, d5, a4]
    eighth = 60 / bpm / 2
    for slot, freq in enumerate(tune):
        if freq:
            add_note(out, rate, slot * eighth, freq, 0.32, 0.5, [(1, 1.0), (2, 0.35), (3, 0.15)])
    for beat, freq in [(0, 146.83), (4, 110.0)]:
        add_note(out, rate, beat * 60 / bpm, freq, 0.9, 0.6, [(1, 1.0), (2, 0.2)])

    for freq in (146.83, 220.0, 293.66):
        f = round(freq * length) / length
        for i in range(n):
            t = i / rate
            swell = 0.5 + 0.5 * math.sin(2 * math.pi * t / length)
            out[i] += 0.06 * (0.6 + 0.4 * swell) * math.sin(2 * math.pi * f * t)
    write("Audio/Music/main.wav", rate, out, 0.7)


def download_music():
    """One bar of a rising and falling arpeggio over a held bass, 72 beats a minute, seamless when looped."""
    rate, beats, bpm = 11025, 4, 72
    out = [0.0] * int(rate * beats * 60 / bpm)
    c4, e4, g4, c5, d5 = 261.63, 329.63, 392.0, 523.25, 587.33
    sixteenth = 60 / bpm / 4
    for slot, freq in enumerate([c4, e4, g4, c5, d5, c5, g4, e4] * 2):
        add_note(out, rate, slot * sixteenth, freq, 0.25, 0.45, [(1, 1.0), (2, 0.3)])
    add_note(out, rate, 0, 130.81, 1.4, 0.6, [(1, 1.0), (2, 0.3)])
    write("../../../resources/Music/download.wav", rate, out, 0.7)


if __name__ == "__main__":
    click()
    battle_sounds()
    music()
    download_music()
