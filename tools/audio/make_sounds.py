#!/usr/bin/env python3
"""Synthesises the game's music and sound effects and writes them as 16-bit mono WAV files.

Outputs (under assets/Content/sound/, with catalog entries of type AudioClip merged into
assets/catalog.json; other entries are kept):
  bgm_city.wav    calm looping theme of the main city (pentatonic melody, bass, pad)
  bgm_battle.wav  driving looping battle theme (minor riff, bass, drums)
  shot.wav        a tower shot (plucked twang with a short air burst)
  hit.wav         a hit (low thud with a crack of noise)

Everything is made here from sine, triangle, saw and seeded noise, so the output is the same on
every run and carries no third-party material. Plain Python; no packages needed.
"""
import json
import math
import os
import random
import struct
import wave

ROOT = os.path.dirname(os.path.dirname(os.path.dirname(os.path.abspath(__file__))))
OUT = os.path.join(ROOT, "assets", "Content", "sound")
RATE = 22050


def midi(n):
    return 440.0 * 2 ** ((n - 69) / 12.0)


def osc(kind, phase):
    p = phase % 1.0
    if kind == "sine":
        return math.sin(2 * math.pi * p)
    if kind == "tri":
        return 4 * p - 1 if p < 0.5 else 3 - 4 * p
    if kind == "saw":
        return 2 * p - 1
    if kind == "square":
        return 1.0 if p < 0.5 else -1.0
    raise ValueError(kind)


def add_note(buf, start, length, freq, amp, kind="sine", attack=0.01, decay=None, vibrato=0.0, harmonics=()):
    """Mixes one note into buf. decay: exponential time constant in seconds (None: flat with release)."""
    i0 = int(start * RATE)
    n = int(length * RATE)
    release = min(0.05, length * 0.3)
    phase = 0.0
    for i in range(n):
        j = i0 + i
        if j >= len(buf):
            break
        t = i / RATE
        env = min(1.0, t / attack) if attack > 0 else 1.0
        if decay is not None:
            env *= math.exp(-t / decay)
        tail = length - t
        if tail < release:
            env *= tail / release
        f = freq * (1 + vibrato * math.sin(2 * math.pi * 5.0 * t))
        phase += f / RATE
        s = osc(kind, phase)
        for k, a in harmonics:
            s += a * math.sin(2 * math.pi * phase * k)
        buf[j] += amp * env * s


def add_noise(buf, start, length, amp, decay, rng, lowpass=0.5):
    i0 = int(start * RATE)
    n = int(length * RATE)
    y = 0.0
    for i in range(n):
        j = i0 + i
        if j >= len(buf):
            break
        t = i / RATE
        y += lowpass * (rng.uniform(-1, 1) - y)
        buf[j] += amp * math.exp(-t / decay) * y


def add_kick(buf, start, amp=0.9):
    i0 = int(start * RATE)
    phase = 0.0
    for i in range(int(0.25 * RATE)):
        j = i0 + i
        if j >= len(buf):
            break
        t = i / RATE
        f = 45 + 110 * math.exp(-t / 0.03)
        phase += f / RATE
        buf[j] += amp * math.exp(-t / 0.09) * math.sin(2 * math.pi * phase)


def normalise(buf, peak=0.85):
    m = max(1e-9, max(abs(v) for v in buf))
    g = peak / m
    return [v * g for v in buf]


def soft_clip(buf):
    return [math.tanh(v) for v in buf]


def write_wav(path, buf):
    with wave.open(path, "wb") as w:
        w.setnchannels(1)
        w.setsampwidth(2)
        w.setframerate(RATE)
        w.writeframes(b"".join(struct.pack("<h", max(-32767, min(32767, int(v * 32767)))) for v in buf))


def city_theme():
    bpm = 84
    beat = 60.0 / bpm
    bars = 8
    buf = [0.0] * int(bars * 4 * beat * RATE)
    # C major pentatonic melody over I - vi - IV - V, twice.
    chords = [(48, [60, 64, 67]), (45, [57, 60, 64]), (41, [57, 60, 65]), (43, [59, 62, 67])] * 2
    melody = [
        [(72, 1), (74, 1), (76, 1.5), (79, 0.5)], [(76, 1), (74, 1), (72, 2)],
        [(69, 1), (72, 1), (74, 1.5), (72, 0.5)], [(74, 2), (67, 2)],
        [(72, 1), (74, 1), (76, 1.5), (79, 0.5)], [(81, 1), (79, 1), (76, 2)],
        [(74, 1), (76, 0.5), (74, 0.5), (72, 1), (69, 1)], [(72, 3), (0, 1)],
    ]
    for bar, (root, triad) in enumerate(chords):
        t0 = bar * 4 * beat
        add_note(buf, t0, 4 * beat, midi(root - 12), 0.22, "tri", attack=0.02, decay=1.6)
        add_note(buf, t0 + 2 * beat, 2 * beat, midi(root - 12 + 7), 0.12, "tri", attack=0.02, decay=1.0)
        for k, note in enumerate(triad):
            add_note(buf, t0, 4 * beat, midi(note), 0.05, "sine", attack=0.4, vibrato=0.002)
        for step in range(8):  # soft arpeggio
            note = triad[[0, 1, 2, 1][step % 4]] + 12
            add_note(buf, t0 + step * beat / 2, beat / 2, midi(note), 0.035, "sine", attack=0.005, decay=0.18)
        t = t0
        for note, dur in melody[bar]:
            if note:
                add_note(buf, t, dur * beat, midi(note), 0.16, "sine", attack=0.01, decay=0.7,
                         vibrato=0.003, harmonics=((2, 0.3), (3, 0.1)))
            t += dur * beat
    return normalise(buf, 0.7)


def battle_theme():
    bpm = 140
    beat = 60.0 / bpm
    bars = 8
    buf = [0.0] * int(bars * 4 * beat * RATE)
    rng = random.Random(7)
    # A minor: i - VI - VII - i, twice; eighth-note bass and a riff on top.
    roots = [45, 41, 43, 45, 45, 41, 43, 40]
    riff = [69, 72, 76, 72, 74, 72, 71, 67]
    for bar, root in enumerate(roots):
        t0 = bar * 4 * beat
        for step in range(8):
            add_note(buf, t0 + step * beat / 2, beat / 2 * 0.9, midi(root - 12 + (12 if step % 4 == 3 else 0)),
                     0.16, "saw", attack=0.003, decay=0.15)
        for step in range(8):
            note = riff[step] + (root - 45)
            if bar % 2 == 1 and step >= 6:
                note += 2
            add_note(buf, t0 + step * beat / 2, beat / 2 * 0.8, midi(note), 0.07, "square", attack=0.003, decay=0.12)
        for b in range(4):
            add_kick(buf, t0 + b * beat, 0.8 if b % 2 == 0 else 0.6)
            if b % 2 == 1:
                add_noise(buf, t0 + b * beat, 0.2, 0.35, 0.05, rng, lowpass=0.7)  # snare
            for h in range(2):
                add_noise(buf, t0 + b * beat + h * beat / 2, 0.05, 0.08, 0.012, rng, lowpass=0.95)  # hat
        if bar % 4 == 3:  # a fill at the end of each phrase
            for s in range(4):
                add_noise(buf, t0 + 3 * beat + s * beat / 4, 0.1, 0.25, 0.03, rng, lowpass=0.6)
    return normalise(soft_clip([v * 1.3 for v in buf]), 0.75)


def shot():
    buf = [0.0] * int(0.22 * RATE)
    rng = random.Random(11)
    phase = 0.0
    for i in range(len(buf)):
        t = i / RATE
        f = 900 * math.exp(-t / 0.05) + 220
        phase += f / RATE
        buf[i] += 0.6 * math.exp(-t / 0.05) * osc("tri", phase)
    add_noise(buf, 0.0, 0.12, 0.5, 0.025, rng, lowpass=0.8)
    return normalise(buf, 0.8)


def hit():
    buf = [0.0] * int(0.2 * RATE)
    rng = random.Random(13)
    add_kick(buf, 0.0, 1.0)
    add_noise(buf, 0.0, 0.15, 0.7, 0.02, rng, lowpass=0.45)
    add_note(buf, 0.0, 0.1, 180, 0.3, "square", attack=0.001, decay=0.03)
    return normalise(soft_clip(buf), 0.85)


SOUNDS = {
    "bgm_city": city_theme,
    "bgm_battle": battle_theme,
    "shot": shot,
    "hit": hit,
}


def main():
    os.makedirs(OUT, exist_ok=True)
    for name, make in SOUNDS.items():
        write_wav(os.path.join(OUT, name + ".wav"), make())

    catalog_path = os.path.join(ROOT, "assets", "catalog.json")
    catalog = {"entries": []}
    if os.path.exists(catalog_path):
        with open(catalog_path) as f:
            catalog = json.load(f)
    addresses = {"sound/" + name for name in SOUNDS}
    kept = [e for e in catalog.get("entries", []) if e.get("address") not in addresses]
    for name in SOUNDS:
        kept.append({"address": "sound/" + name, "file": "Content/sound/" + name + ".wav", "type": "AudioClip"})
    catalog["entries"] = sorted(kept, key=lambda e: e["address"])
    with open(catalog_path, "w") as f:
        json.dump(catalog, f, indent=2, ensure_ascii=False)
        f.write("\n")


if __name__ == "__main__":
    main()
