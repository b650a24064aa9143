#!/usr/bin/env python3
"""Builds the game's sounds from the recipes in content/sounds/recipes/*.json.

Every sound is synthesised here from plain oscillators, noise, envelopes and one-pole filters, so the
WAV files under content/sounds/ are the project's own work. The same recipes give the same files (noise
is seeded). Standard library only.

  python3 tools/make-sounds.py            # rebuild every sound
  python3 tools/make-sounds.py coin hit   # rebuild some
  python3 tools/make-sounds.py --check    # exit 1 if a shipped file differs from its recipe

Recipe kinds ("kind"):
  effect  "duration", "layers": [{ "wave", "freq", "freqEnd", "notes", "step", "start", "attack",
          "hold", "decay", "gain", "lowpass", "highpass", "duty" }]
  music   "bpm", "stepsPerBeat", "instruments": { name: layer }, "tracks": [{ "instrument", "steps" }]
          "steps" is a string of tokens: "." rests, "x" plays the instrument's own pitch, "A2" a note,
          "A3+C4+E4" a chord. Tracks shorter than the longest repeat; note tails wrap around, so the
          file loops without a seam.
Common: "sampleRate", "gain" (peak level after normalising), "seed".
"""
import io
import json
import math
import os
import random
import struct
import sys
import wave

ROOT = os.path.normpath(os.path.join(os.path.dirname(os.path.abspath(__file__)), ".."))
RECIPES = os.path.join(ROOT, "content", "sounds", "recipes")
OUT = os.path.join(ROOT, "content", "sounds")
NOTE_INDEX = {"C": 0, "D": 2, "E": 4, "F": 5, "G": 7, "A": 9, "B": 11}


def note_freq(name):
    name = name.strip()
    semis = NOTE_INDEX[name[0].upper()]
    rest = name[1:]
    if rest.startswith("#"):
        semis += 1
        rest = rest[1:]
    elif rest.startswith("b"):
        semis -= 1
        rest = rest[1:]
    midi = (int(rest) + 1) * 12 + semis
    return 440.0 * 2.0 ** ((midi - 69) / 12.0)


def layer_length(layer):
    return layer.get("attack", 0.002) + layer.get("hold", 0.0) + layer.get("decay", 0.1)


def render_layer(layer, rate, rng, freq=None):
    """One note of one layer as a list of floats in [-1, 1] times its gain."""
    wave_kind = layer.get("wave", "sine")
    attack = max(layer.get("attack", 0.002), 1.0 / rate)
    hold = layer.get("hold", 0.0)
    decay = max(layer.get("decay", 0.1), 1.0 / rate)
    gain = layer.get("gain", 1.0)
    f0 = freq if freq is not None else layer.get("freq", 440.0)
    f1 = layer.get("freqEnd", f0) * (f0 / layer.get("freq", f0) if freq is not None else 1.0)
    duty = layer.get("duty", 0.5)
    n = int((attack + hold + decay) * rate)
    lp = layer.get("lowpass")
    hp = layer.get("highpass")
    lp_a = 1.0 - math.exp(-2.0 * math.pi * lp / rate) if lp else None
    hp_a = math.exp(-2.0 * math.pi * hp / rate) if hp else None
    out = [0.0] * n
    phase = 0.0
    lp_state = 0.0
    hp_in = 0.0
    hp_out = 0.0
    for i in range(n):
        t = i / rate
        # Exponential pitch sweep over the whole note.
        f = f0 * (f1 / f0) ** (i / n) if f1 != f0 and f0 > 0 else f0
        phase += f / rate
        phase -= math.floor(phase)
        if wave_kind == "sine":
            s = math.sin(2.0 * math.pi * phase)
        elif wave_kind == "square":
            s = 1.0 if phase < duty else -1.0
        elif wave_kind == "saw":
            s = 2.0 * phase - 1.0
        elif wave_kind == "triangle":
            s = 4.0 * abs(phase - 0.5) - 1.0
        elif wave_kind == "noise":
            s = rng.uniform(-1.0, 1.0)
        else:
            raise ValueError("unknown wave " + wave_kind)
        if t < attack:
            env = t / attack
        elif t < attack + hold:
            env = 1.0
        else:
            # Falls by 60 dB over the decay time.
            env = math.exp(-6.9 * (t - attack - hold) / decay)
        s *= env
        if lp_a is not None:
            lp_state += lp_a * (s - lp_state)
            s = lp_state
        if hp_a is not None:
            hp_out = hp_a * (hp_out + s - hp_in)
            hp_in = s
            s = hp_out
        out[i] = s * gain
    return out


def mix_into(buf, samples, start, wrap):
    n = len(buf)
    for i, s in enumerate(samples):
        j = start + i
        if j >= n:
            if not wrap:
                break
            j %= n
        buf[j] += s


def normalise(buf, peak):
    top = max((abs(s) for s in buf), default=0.0)
    if top > 0:
        k = peak / top
        for i in range(len(buf)):
            buf[i] *= k


def build_effect(recipe, rng):
    rate = recipe.get("sampleRate", 22050)
    layers = recipe["layers"]
    ends = []
    for layer in layers:
        notes = layer.get("notes")
        count = len(notes) if notes else 1
        ends.append(layer.get("start", 0.0) + (count - 1) * layer.get("step", 0.0) + layer_length(layer))
    duration = recipe.get("duration", max(ends))
    buf = [0.0] * int(duration * rate)
    for layer in layers:
        notes = layer.get("notes")
        if notes:
            for k, note in enumerate(notes):
                start = layer.get("start", 0.0) + k * layer.get("step", 0.1)
                mix_into(buf, render_layer(layer, rate, rng, note_freq(note)), int(start * rate), False)
        else:
            mix_into(buf, render_layer(layer, rate, rng), int(layer.get("start", 0.0) * rate), False)
    # A few milliseconds of fade at the end, so a cut never clicks.
    fade = min(len(buf), int(0.004 * rate))
    for i in range(fade):
        buf[len(buf) - 1 - i] *= i / fade
    normalise(buf, recipe.get("gain", 0.9))
    return rate, buf


def build_music(recipe, rng):
    rate = recipe.get("sampleRate", 16000)
    step = 60.0 / recipe["bpm"] / recipe.get("stepsPerBeat", 4)
    tracks = [(t["instrument"], t["steps"].split()) for t in recipe["tracks"]]
    total_steps = max(len(steps) for _, steps in tracks)
    buf = [0.0] * int(round(total_steps * step * rate))
    instruments = recipe["instruments"]
    cache = {}
    for name, steps in tracks:
        layer = instruments[name]
        for k in range(total_steps):
            token = steps[k % len(steps)]
            if token == ".":
                continue
            for part in token.split("+"):
                key = (name, part)
                if key not in cache:
                    cache[key] = render_layer(layer, rate, rng, None if part == "x" else note_freq(part))
                mix_into(buf, cache[key], int(round(k * step * rate)), True)
    normalise(buf, recipe.get("gain", 0.7))
    return rate, buf


def wav_bytes(rate, buf):
    out = io.BytesIO()
    with wave.open(out, "wb") as w:
        w.setnchannels(1)
        w.setsampwidth(2)
        w.setframerate(rate)
        w.writeframes(b"".join(struct.pack("<h", int(max(-1.0, min(1.0, s)) * 32767)) for s in buf))
    return out.getvalue()


def main(args):
    check = "--check" in args
    names = [a for a in args if not a.startswith("--")]
    files = sorted(f for f in os.listdir(RECIPES) if f.endswith(".json"))
    if names:
        files = [f for f in files if f[:-5] in names]
    differ = 0
    for file in files:
        with open(os.path.join(RECIPES, file), encoding="utf-8") as f:
            recipe = json.load(f)
        rng = random.Random(recipe.get("seed", 1))
        kind = recipe.get("kind", "effect")
        rate, buf = build_music(recipe, rng) if kind == "music" else build_effect(recipe, rng)
        data = wav_bytes(rate, buf)
        out = os.path.join(OUT, file[:-5] + ".wav")
        rel = os.path.relpath(out, ROOT)
        if check:
            same = os.path.exists(out) and open(out, "rb").read() == data
            differ += 0 if same else 1
            print(f"{rel}: {'matches its recipe' if same else 'DIFFERS from its recipe'}")
            continue
        with open(out, "wb") as f:
            f.write(data)
        print(f"{rel}: {len(buf) / rate:.2f} s, {len(data) // 1024} KiB")
    return 1 if differ else 0


if __name__ == "__main__":
    sys.exit(main(sys.argv[1:]))
