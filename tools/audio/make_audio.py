#!/usr/bin/env python3
"""Makes the game's music and sound effects again, from nothing but this script.

Themes and tonal effects are written as MIDI here, rendered with fluidsynth over the General MIDI
instruments of fluid-soundfont-gm, and encoded as Ogg Vorbis with oggenc; noisy effects are shaped
with sox. Everything is 44.1 kHz. Needs the Debian packages fluidsynth, fluid-soundfont-gm,
vorbis-tools, sox and ffmpeg (whose EBU R128 meter brings the themes to one loudness).

    python3 tools/audio/make_audio.py            # every theme and effect into resources/
    python3 tools/audio/make_audio.py use_bomb   # only the named ones
    python3 tools/audio/make_audio.py --measure  # each theme's length, rate, channels and loudness

The random choices are seeded, so a run makes the same notes each time.
"""
import math
import os
import random
import re
import shutil
import struct
import subprocess
import sys
import tempfile

ROOT = os.path.abspath(os.path.join(os.path.dirname(__file__), "..", ".."))
MUSIC = os.path.join(ROOT, "resources", "music")
SOUNDS = os.path.join(ROOT, "resources", "sounds")
RATE = 44100
SOUNDFONT_CANDIDATES = ["/usr/share/sounds/sf2/FluidR3_GM.sf2", "/usr/share/sounds/sf2/default-GM.sf2"]
TPQ = 480  # MIDI ticks per quarter note

# General MIDI programs (0-based).
NYLON, FLUTE, AC_BASS, STRINGS, HARP, CLARINET, PIZZ, CELESTA = 24, 73, 32, 48, 46, 71, 45, 8
MARIMBA, OBOE, FRETLESS, WARM_PAD, GLOCK, MUSIC_BOX, VIBES, XYLO = 12, 68, 35, 89, 9, 10, 11, 13
BELLS, TIMPANI, WOODBLOCK, TRUMPET, BRASS, HORN, TROMBONE, APPLAUSE = 14, 47, 115, 56, 61, 60, 57, 126
PIANO, ORCH_HIT, KALIMBA, BIRD, PAN_FLUTE, TAIKO = 0, 55, 108, 123, 75, 116


# ---------------------------------------------------------------- MIDI writing

def vlq(n):
    out = [n & 0x7F]
    n >>= 7
    while n:
        out.append(0x80 | (n & 0x7F))
        n >>= 7
    return bytes(reversed(out))


class Track:
    def __init__(self, channel, program, volume=100, pan=64, reverb=50):
        self.channel = channel
        self.events = []  # (tick, order, bytes)
        if channel != 9:
            self.events.append((0, 0, bytes([0xC0 | channel, program])))
        self.events.append((0, 0, bytes([0xB0 | channel, 7, volume])))
        self.events.append((0, 0, bytes([0xB0 | channel, 10, pan])))
        self.events.append((0, 0, bytes([0xB0 | channel, 91, reverb])))

    def note(self, beat, length, pitch, velocity=90):
        """A note at a beat (quarter notes from the start) lasting length beats."""
        if not 0 <= pitch <= 127:
            return
        on = int(round(beat * TPQ))
        off = max(on + 1, int(round((beat + length) * TPQ)))
        self.events.append((on, 1, bytes([0x90 | self.channel, pitch, max(1, min(127, velocity))])))
        self.events.append((off, 0, bytes([0x80 | self.channel, pitch, 0])))

    def chunk(self):
        data = bytearray()
        last = 0
        for tick, _, msg in sorted(self.events, key=lambda e: (e[0], e[1])):
            data += vlq(tick - last) + msg
            last = tick
        data += vlq(0) + b"\xFF\x2F\x00"
        return b"MTrk" + struct.pack(">I", len(data)) + bytes(data)


def write_midi(path, tracks, bpm, beats_per_bar=4):
    tempo = Track.__new__(Track)
    tempo.channel = 0
    us = int(60_000_000 / bpm)
    tempo.events = [(0, 0, b"\xFF\x51\x03" + us.to_bytes(3, "big")),
                    (0, 0, bytes([0xFF, 0x58, 0x04, beats_per_bar, 2, 24, 8]))]
    with open(path, "wb") as f:
        f.write(b"MThd" + struct.pack(">IHHH", 6, 1, len(tracks) + 1, TPQ))
        f.write(tempo.chunk())
        for t in tracks:
            f.write(t.chunk())


# ---------------------------------------------------------------- rendering

def run(*args):
    subprocess.run(args, check=True, stdout=subprocess.DEVNULL, stderr=subprocess.DEVNULL)


def soundfont():
    for sf in SOUNDFONT_CANDIDATES:
        if os.path.exists(sf):
            return sf
    sys.exit("No General MIDI sound font found: install fluid-soundfont-gm.")


def render_midi(mid, wav, gain=0.5):
    run("fluidsynth", "-ni", "-g", str(gain), "-r", str(RATE), "-F", wav, soundfont(), mid)


def encode(wav, ogg, quality):
    run("oggenc", "-Q", "-q", str(quality), "-o", ogg, wav)


def finish_effect(raw, name, tmp, seconds=None):
    """Trims the silence after the sound, fades its very end, normalises and encodes it."""
    trimmed = os.path.join(tmp, name + "_trimmed.wav")
    shaped = os.path.join(tmp, name + "_shaped.wav")
    effects = ["trim", "0", str(seconds)] if seconds else ["reverse", "silence", "1", "0.01", "-60d", "reverse"]
    run("sox", raw, "-r", str(RATE), "-b", "16", "-c", "2", trimmed, *effects)
    # A sound cut to its length rings out over its last quarter instead of stopping dead.
    fade_out = "%.3f" % (seconds / 4) if seconds else "0.03"
    run("sox", trimmed, shaped, "fade", "0", "-0", fade_out, "norm", "-3")
    encode(shaped, os.path.join(SOUNDS, name + ".ogg"), 4)


# ---------------------------------------------------------------- themes

SCALES = {"major": [0, 2, 4, 5, 7, 9, 11], "dorian": [0, 2, 3, 5, 7, 9, 10],
          "minor": [0, 2, 3, 5, 7, 8, 10], "mixolydian": [0, 2, 4, 5, 7, 9, 10]}
VIOLIN, CELLO, CONTRABASS, CHOIR, ACCORDION, STEEL_GTR, PICCOLO, TUBA = 40, 42, 43, 52, 21, 25, 72, 58
STEEL_DRUMS, SLAP_BASS, NEW_AGE, SLOW_STRINGS, ENGLISH_HORN, BASSOON, RECORDER = 114, 36, 88, 49, 69, 70, 74

MUSIC_LOUDNESS = -18.0  # LUFS, integrated over the whole theme: every theme is brought to it
LOUDNESS_TOLERANCE = 1.0  # LU the themes may differ by
SHORTEST_THEME = 95.0  # seconds a theme lasts at least, its ending included
PHRASE = 8  # bars of a section's phrase
RING_OUT = 4.0  # seconds rendered after the last chord, trimmed back to where it has died away


def chord_tones(root, quality):
    third = 3 if quality == "m" else 4
    return [root, root + third, root + 7]


def melody_for(rng, chords, beats_per_bar, key, scale, low, high, density):
    """A singable line: chord tones on strong beats, steps between, phrases ending on a chord tone."""
    notes = []
    pitch = key + 12 + scale[2]
    degrees = [key + 12 * o + d for o in range(-1, 4) for d in scale]
    pool = [p for p in degrees if low <= p <= high]
    for bar, (offset, quality) in enumerate(chords):
        root = key + offset
        tones = {t % 12 for t in chord_tones(root, quality)}
        beat = 0.0
        phrase_end = bar % 4 == 3
        while beat < beats_per_bar - (1.0 if phrase_end else 0.0):
            strong = beat == int(beat) and int(beat) % 2 == 0
            length = rng.choice(density)
            if beat + length > beats_per_bar:
                length = beats_per_bar - beat
            candidates = [p for p in pool if abs(p - pitch) <= 4]
            if strong:
                candidates = [p for p in candidates if p % 12 in tones] or candidates
            pitch = rng.choice(candidates or pool)
            if rng.random() > 0.12 or strong:
                notes.append((bar * beats_per_bar + beat, length * 0.95, pitch))
            beat += length
        if phrase_end:
            landing = min((p for p in pool if p % 12 == root % 12), key=lambda p: abs(p - pitch))
            notes.append((bar * beats_per_bar + beats_per_bar - 1.0, 0.95, landing))
            pitch = landing
    return notes


def third_below(pitch, key, scale):
    """The scale tone two steps under a pitch: the harmony a second voice sings under the tune."""
    below = [key + 12 * o + d for o in range(-2, 4) for d in scale if key + 12 * o + d < pitch]
    return below[-2] if len(below) >= 2 else pitch - 4


def accompany(track, style, start, bpb, tones, velocity):
    low = sorted(48 + (t - 48) % 12 for t in tones)
    if style == "broken":
        pattern, step = ([0, 1, 2, 1], 0.5) if bpb == 4 else ([0, 1, 2], 1.0)
        for i in range(int(bpb / step)):
            t = low[pattern[i % len(pattern)]] + (12 if i % 4 == 2 else 0)
            track.note(start + i * step, step * 1.6, t, velocity + (8 if i == 0 else 0))
    elif style == "arp":
        # Quick rising arpeggio over two octaves, falling back in the bar's second half.
        run_up = low + [t + 12 for t in low] + [low[0] + 24]
        line = run_up + run_up[-2:0:-1]
        step = 0.25 if bpb == 4 else 0.5
        for i in range(int(bpb / step)):
            track.note(start + i * step, step * 2.5, line[i % len(line)], velocity - 4 + (10 if i == 0 else 0))
    elif style == "waltz":
        for beat in range(1, bpb):
            for t in low:
                track.note(start + beat, 0.6, t + 12, velocity - 6)
    elif style == "block":
        for beat in range(bpb):
            for t in low:
                track.note(start + beat, 0.35, t + 12, velocity - (0 if beat % 2 == 0 else 10))
    elif style == "strum":
        for beat, length in ((0, 1.4), (1.5, 0.5), (2, 1.0), (3, 1.0))[: 4 if bpb == 4 else 3]:
            for j, t in enumerate(low + [low[0] + 12]):
                track.note(start + beat + j * 0.02, length, t, velocity - (8 if beat % 1 else 0))


def bassline(track, style, start, bpb, root, next_root, velocity):
    r = 36 + (root - 36) % 12
    if style == "root5":
        track.note(start, bpb * 0.48, r, velocity)
        track.note(start + bpb / 2, bpb * 0.45, r + 7, velocity - 12)
    elif style == "walk":
        n = 36 + (next_root - 36) % 12
        approach = n - 1 if n > r else n + 1
        for beat, p in enumerate([r, r + 4, r + 7, approach][:bpb]):
            track.note(start + beat, 0.9, p, velocity - (0 if beat == 0 else 14))
    elif style == "waltz":
        track.note(start, 0.9, r, velocity)
    elif style == "pedal":
        track.note(start, bpb * 0.95, r, velocity - 6)


def drum_bar(track, style, start, bpb, velocity):
    if style == "shaker":
        for i in range(bpb * 2):
            track.note(start + i * 0.5, 0.1, 70 if i % 2 else 69, velocity - 26 + (10 if i % 2 == 0 else 0))
    elif style == "brush":
        for i in range(bpb * 2):
            track.note(start + i * 0.5, 0.1, 42, velocity - 36 + (8 if i % 2 == 0 else 0))
        for beat in range(1, bpb, 2):
            track.note(start + beat, 0.2, 37, velocity - 22)
        track.note(start, 0.3, 36, velocity - 18)
    elif style == "hand":
        for beat, pitch in ((0, 64), (1, 62), (1.5, 63), (2.5, 62), (3, 64), (3.5, 63))[: 6 if bpb == 4 else 3]:
            track.note(start + beat, 0.2, pitch, velocity - 20 + (8 if beat == 0 else 0))
    elif style == "march":
        track.note(start, 0.3, 36, velocity - 16)
        track.note(start + 2, 0.3, 36, velocity - 22)
        for beat in (1, 3):
            track.note(start + beat, 0.15, 38, velocity - 30)
        track.note(start + 3.5, 0.1, 38, velocity - 40)
    elif style == "triangle":
        track.note(start, 0.4, 81, velocity - 30)
        for beat in range(1, bpb):
            track.note(start + beat, 0.2, 75, velocity - 38)


THEMES = {
    # meadows: flute over a nylon guitar, a morning walk
    1: dict(seed=11, bpm=100, meter=4, key=60, scale="major",
            a=[(0, ""), (7, ""), (9, "m"), (5, ""), (0, ""), (4, "m"), (5, ""), (7, "")],
            b=[(5, ""), (0, ""), (2, "m"), (7, ""), (9, "m"), (4, "m"), (5, ""), (7, "")],
            coda=[(5, ""), (7, ""), (0, ""), (0, "")],
            lead=FLUTE, lead2=CLARINET, accomp=NYLON, accomp_style="broken", bass=AC_BASS, bass_style="root5",
            pad=STRINGS, spark=CELESTA, drums="shaker", rhythm=[0.5, 0.5, 1.0, 1.0, 1.5, 0.5], rhythm_b=[1.0, 1.0, 2.0, 0.5, 0.5]),
    # a waltz by the river: clarinet and harp
    2: dict(seed=23, bpm=132, meter=3, key=65, scale="major",
            a=[(0, ""), (5, ""), (7, ""), (0, ""), (9, "m"), (2, "m"), (7, ""), (0, "")],
            b=[(5, ""), (0, ""), (7, ""), (9, "m"), (2, "m"), (5, ""), (7, ""), (7, "")],
            coda=[(5, ""), (7, ""), (0, ""), (0, "")],
            lead=CLARINET, lead2=OBOE, accomp=HARP, accomp_style="waltz", bass=PIZZ, bass_style="waltz",
            pad=STRINGS, spark=GLOCK, drums="triangle", rhythm=[1.0, 1.0, 0.5, 0.5, 2.0], rhythm_b=[1.0, 2.0, 1.0, 3.0]),
    # the dark wood, dorian: oboe over marimba
    3: dict(seed=37, bpm=92, meter=4, key=62, scale="dorian",
            a=[(0, "m"), (10, ""), (5, ""), (0, "m"), (3, ""), (10, ""), (5, ""), (7, "m")],
            b=[(3, ""), (10, ""), (5, ""), (7, "m"), (8, ""), (10, ""), (0, "m"), (0, "m")],
            coda=[(5, ""), (10, ""), (0, "m"), (0, "m")],
            lead=OBOE, lead2=ENGLISH_HORN, accomp=MARIMBA, accomp_style="arp", bass=FRETLESS, bass_style="pedal",
            pad=WARM_PAD, spark=VIBES, drums="hand", rhythm=[0.5, 1.0, 1.0, 1.5, 0.5, 2.0], rhythm_b=[1.0, 1.5, 0.5, 2.0]),
    # night and stars, A minor: a music box over harp and cello
    4: dict(seed=41, bpm=76, meter=4, key=57, scale="minor",
            a=[(0, "m"), (8, ""), (3, ""), (10, ""), (5, "m"), (0, "m"), (7, "m"), (0, "m")],
            b=[(8, ""), (3, ""), (10, ""), (0, "m"), (5, "m"), (8, ""), (10, ""), (10, "")],
            coda=[(5, "m"), (7, ""), (0, "m"), (0, "m")],
            lead=MUSIC_BOX, lead2=VIOLIN, accomp=HARP, accomp_style="arp", bass=CELLO, bass_style="pedal",
            pad=CHOIR, spark=CELESTA, drums="none", rhythm=[1.0, 1.0, 0.5, 0.5, 2.0], rhythm_b=[2.0, 1.0, 1.0]),
    # the fair in town, G major: a piccolo's little march
    5: dict(seed=53, bpm=120, meter=4, key=67, scale="major",
            a=[(0, ""), (0, ""), (7, ""), (0, ""), (5, ""), (0, ""), (2, "m"), (7, "")],
            b=[(5, ""), (5, ""), (0, ""), (9, "m"), (2, "m"), (7, ""), (0, ""), (7, "")],
            coda=[(5, ""), (7, ""), (0, ""), (0, "")],
            lead=PICCOLO, lead2=TRUMPET, accomp=PIZZ, accomp_style="block", bass=TUBA, bass_style="root5",
            pad=HORN, spark=XYLO, drums="march", rhythm=[0.5, 0.5, 0.5, 1.0, 0.25, 0.25], rhythm_b=[1.0, 0.5, 0.5, 2.0]),
    # a mountain inn, E flat: accordion and guitar in three
    6: dict(seed=61, bpm=108, meter=3, key=63, scale="major",
            a=[(0, ""), (7, ""), (7, ""), (0, ""), (5, ""), (0, ""), (7, ""), (0, "")],
            b=[(9, "m"), (5, ""), (0, ""), (7, ""), (2, "m"), (7, ""), (0, ""), (7, "")],
            coda=[(5, ""), (7, ""), (0, ""), (0, "")],
            lead=ACCORDION, lead2=FLUTE, accomp=STEEL_GTR, accomp_style="waltz", bass=CONTRABASS, bass_style="waltz",
            pad=SLOW_STRINGS, spark=GLOCK, drums="triangle", rhythm=[1.0, 0.5, 0.5, 1.0, 2.0], rhythm_b=[1.0, 1.0, 1.0, 3.0]),
    # islands and the sea, B flat mixolydian: steel drums and marimba
    7: dict(seed=71, bpm=124, meter=4, key=58, scale="mixolydian",
            a=[(0, ""), (10, ""), (5, ""), (0, ""), (0, ""), (10, ""), (5, ""), (7, "m")],
            b=[(5, ""), (10, ""), (0, ""), (0, ""), (5, ""), (3, ""), (10, ""), (7, "m")],
            coda=[(10, ""), (5, ""), (0, ""), (0, "")],
            lead=STEEL_DRUMS, lead2=MARIMBA, accomp=MARIMBA, accomp_style="strum", bass=SLAP_BASS, bass_style="walk",
            pad=NEW_AGE, spark=VIBES, drums="hand", rhythm=[0.5, 0.5, 1.0, 0.5, 1.5], rhythm_b=[0.5, 1.0, 1.0, 1.5]),
    # the castle hall, E minor: a violin over piano and slow strings
    8: dict(seed=83, bpm=88, meter=4, key=64, scale="minor",
            a=[(0, "m"), (5, "m"), (10, ""), (3, ""), (8, ""), (5, "m"), (7, ""), (0, "m")],
            b=[(3, ""), (10, ""), (8, ""), (3, ""), (5, "m"), (0, "m"), (7, ""), (7, "")],
            coda=[(5, "m"), (7, ""), (0, "m"), (0, "m")],
            lead=VIOLIN, lead2=CELLO, accomp=PIANO, accomp_style="broken", bass=CONTRABASS, bass_style="walk",
            pad=SLOW_STRINGS, spark=HARP, drums="brush", rhythm=[1.0, 0.5, 0.5, 1.5, 0.5, 2.0], rhythm_b=[2.0, 1.0, 1.0, 0.5, 0.5]),
}


def theme_plan(row):
    """The theme's sections, bar by bar: an intro, the A tune, a B section, A again and an ending,
    each of A and B repeated until the theme lasts SHORTEST_THEME."""
    bar_seconds = row["meter"] * 60.0 / row["bpm"]
    needed = math.ceil(SHORTEST_THEME / bar_seconds)
    reps = 1
    while 4 + 3 * PHRASE * reps + len(row["coda"]) + 1 < needed:
        reps += 1
    plan = [("intro", i, row["a"][i]) for i in range(4)]
    for section, chords in (("a", row["a"]), ("b", row["b"]), ("return", row["a"])):
        for rep in range(reps):
            plan += [(section, rep * PHRASE + i, chords[i]) for i in range(PHRASE)]
    plan += [("coda", i, c) for i, c in enumerate(row["coda"])]
    # The last chord is held a bar longer, for the ending to ring into the silence after it.
    plan.append(("final", 0, row["coda"][-1]))
    return plan, reps


def theme(row):
    rng = random.Random(row["seed"])
    bpb, key, scale = row["meter"], row["key"], SCALES[row["scale"]]
    lead = Track(0, row["lead"], 96, 70, 60)
    accomp = Track(1, row["accomp"], 80, 48, 55)
    bass = Track(2, row["bass"], 94, 64, 35)
    pad = Track(3, row["pad"], 54, 84, 85)
    spark = Track(4, row["spark"], 60, 96, 70)
    lead2 = Track(5, row["lead2"], 88, 40, 60)
    drums = Track(9, 0, 64, 64, 30)
    tune_a = melody_for(rng, row["a"], bpb, key, scale, key + 9, key + 28, row["rhythm"])
    tune_b = melody_for(rng, row["b"], bpb, key, scale, key + 4, key + 22, row["rhythm_b"])
    plan, reps = theme_plan(row)
    loudness = {"intro": 0.72, "a": 0.86, "b": 0.9, "return": 1.0, "coda": 0.88, "final": 0.8}

    def play_tune(track, tune, bar_in_phrase, start, shift, velocity, harmony=None):
        lo, hi = bar_in_phrase * bpb, (bar_in_phrase + 1) * bpb
        for beat, length, pitch in tune:
            if lo <= beat < hi:
                v = velocity + rng.randint(-6, 6)
                track.note(start + beat - lo, length, pitch + shift, v)
                if harmony is not None:
                    harmony.note(start + beat - lo, length, third_below(pitch + shift, key, scale), v - 18)

    for bar, (section, index, (offset, quality)) in enumerate(plan):
        start = bar * bpb
        gain = loudness[section]
        tones = chord_tones(key + offset, quality)
        next_offset = plan[bar + 1][2][0] if bar + 1 < len(plan) else offset
        rep, in_phrase = divmod(index, PHRASE)
        if section == "final":
            for t in sorted(48 + (x - 48) % 12 for x in tones):
                accomp.note(start, bpb * 1.5, t, int(70 * gain))
                pad.note(start, bpb * 1.5, t + 12, int(52 * gain))
            bass.note(start, bpb * 1.5, 36 + (tones[0] - 36) % 12, int(90 * gain))
            lead.note(start, bpb * 1.5, min((p for p in range(key + 12, key + 25) if p % 12 == tones[0] % 12)), int(80 * gain))
            spark.note(start + 0.5, 2.0, 84 + (tones[0] - 84) % 12, int(60 * gain))
            continue
        style = row["accomp_style"] if section != "coda" or index < 2 else "broken"
        accompany(accomp, style, start, bpb, tones, int(66 * gain))
        if section != "intro" or index >= 2:
            bassline(bass, row["bass_style"], start, bpb, key + offset, key + next_offset, int(92 * gain))
        if section in ("b", "return", "coda") or (section == "a" and rep > 0) or section == "intro":
            for t in sorted(48 + (x - 48) % 12 for x in tones):
                pad.note(start, bpb, t + 12, int(48 * gain))
        if section == "intro" and index < 2:
            # The intro hints at the tune on the bells before the tune itself comes in.
            play_tune(spark, tune_a, index, start, 12, int(56 * gain))
        elif section == "a":
            play_tune(lead, tune_a, in_phrase, start, 0, int(86 * gain))
        elif section == "b":
            play_tune(lead2, tune_b, in_phrase, start, 0, int(88 * gain))
            if rep > 0:
                play_tune(spark, tune_b, in_phrase, start, 12, int(40 * gain))
        elif section == "return":
            play_tune(lead, tune_a, in_phrase, start, 0, int(90 * gain), lead2 if rep == reps - 1 else None)
        elif section == "coda":
            if index < 2:
                play_tune(lead, tune_a, PHRASE - 2 + index, start, 0, int(84 * gain))
        if in_phrase % 4 == 3 and section not in ("coda", "intro"):
            spark.note(start + bpb - 1, 1.5, 72 + (tones[2] - 72) % 12 + 12, int(52 * gain))
        if row["drums"] != "none" and (section in ("return", "b") or (section == "a" and rep > 0) or (section == "coda" and index < 2)):
            drum_bar(drums, row["drums"], start, bpb, int(96 * gain))
    seconds = len(plan) * bpb * 60.0 / row["bpm"]
    # A control change after the last bar keeps the renderer going while the last chord rings.
    tail = Track(10, 0, 0, 64, 0)
    tail.events = [(int(round((len(plan) * bpb + RING_OUT * row["bpm"] / 60.0) * TPQ)), 0, bytes([0xBA, 1, 0]))]
    return [lead, accomp, bass, pad, spark, lead2, drums, tail], seconds


def loudness_of(path):
    """Integrated loudness (LUFS) and true peak (dBFS) as ffmpeg's EBU R128 meter reads them."""
    out = subprocess.run(["ffmpeg", "-nostats", "-hide_banner", "-i", path, "-filter_complex", "ebur128=peak=true",
                          "-f", "null", "-"], check=True, capture_output=True, text=True).stderr
    summary = out[out.rindex("Summary:"):]
    integrated = float(re.search(r"I:\s+(-?[\d.]+) LUFS", summary).group(1))
    peak = float(re.search(r"Peak:\s+(-?[\d.]+|-inf) dBFS", summary).group(1))
    return integrated, peak


def audio_facts(path):
    """Length in seconds, sample rate and channels of a sound file, as sox reads them."""
    def ask(flag):
        return subprocess.run(["soxi", flag, path], check=True, capture_output=True, text=True).stdout.strip()
    return float(ask("-D")), int(ask("-r")), int(ask("-c"))


def make_theme(number, tmp):
    row = THEMES[number]
    tracks, seconds = theme(row)
    mid = os.path.join(tmp, "theme_%d.mid" % number)
    write_midi(mid, tracks, row["bpm"], row["meter"])
    full = os.path.join(tmp, "theme_%d_full.wav" % number)
    render_midi(mid, full, 0.45)
    # The ending rings out, then fades over its last moment into the gap before the next theme.
    trimmed = os.path.join(tmp, "theme_%d_trimmed.wav" % number)
    shaped = os.path.join(tmp, "theme_%d_shaped.wav" % number)
    run("sox", full, "-c", "2", trimmed, "reverse", "silence", "1", "0.05", "-62d", "reverse")
    run("sox", trimmed, shaped, "fade", "q", "0.02", "-0", "1.5")
    measured, _ = loudness_of(shaped)
    leveled = os.path.join(tmp, "theme_%d.wav" % number)
    ogg = os.path.join(MUSIC, "theme_%d.ogg" % number)
    gain = MUSIC_LOUDNESS - measured
    # The encoder shifts the loudness a little: the encoded file is measured and leveled again once.
    for _ in range(2):
        # A limiter only where the louder themes would clip after the gain.
        run("sox", shaped, leveled, "gain", "-l", "%.2f" % gain)
        encode(leveled, ogg, 4)
        gain += MUSIC_LOUDNESS - loudness_of(ogg)[0]
    return seconds


def measure_music():
    """Prints each theme's length, rate, channels and loudness; exits non-zero when one misses a figure."""
    rows, failures = [], []
    for number in sorted(THEMES):
        path = os.path.join(MUSIC, "theme_%d.ogg" % number)
        if not os.path.exists(path):
            failures.append("theme_%d is missing" % number)
            continue
        seconds, rate, channels = audio_facts(path)
        lufs, peak = loudness_of(path)
        rows.append((number, seconds, rate, channels, lufs, peak))
        if seconds < 90 or rate != RATE or channels != 2:
            failures.append("theme_%d: %.1f s, %d Hz, %d channels" % (number, seconds, rate, channels))
    print("theme   length   rate    ch   loudness   peak")
    for number, seconds, rate, channels, lufs, peak in rows:
        print("%-7d %5.1f s  %5d  %3d  %6.1f LUFS  %5.1f dBFS" % (number, seconds, rate, channels, lufs, peak))
    if rows:
        spread = max(r[4] for r in rows) - min(r[4] for r in rows)
        print("loudness spread: %.2f LU (at most %.1f)" % (spread, LOUDNESS_TOLERANCE))
        if spread > LOUDNESS_TOLERANCE:
            failures.append("the themes' loudness differs by %.2f LU" % spread)
    for f in failures:
        print("FAIL: " + f)
    return not failures


# ---------------------------------------------------------------- effects

def notes_effect(program, notes, bpm=120, reverb=50, gain=0.7, extra=None, seconds=None):
    """A tonal effect from (beat, length, pitch, velocity) notes on one instrument, plus optional layers."""
    def make(name, tmp):
        track = Track(0, program, 110, 64, reverb)
        for n in notes:
            track.note(*n)
        tracks = [track]
        for i, (prog, layer) in enumerate(extra or []):
            t = Track(1 + i, prog, 100, 64, reverb)
            for n in layer:
                t.note(*n)
            tracks.append(t)
        mid = os.path.join(tmp, name + ".mid")
        write_midi(mid, tracks, bpm)
        raw = os.path.join(tmp, name + "_raw.wav")
        render_midi(mid, raw, gain)
        finish_effect(raw, name, tmp, seconds)
    return make


def sox_effect(*recipe, seconds=None):
    """A noisy effect made by sox's synth from a recipe of synth and effect arguments."""
    def make(name, tmp):
        raw = os.path.join(tmp, name + "_raw.wav")
        run("sox", "-n", "-r", str(RATE), "-c", "2", "-b", "16", raw, *recipe)
        finish_effect(raw, name, tmp, seconds)
    return make


def sequence(*recipes, seconds=None):
    """Short sox sounds one after another: each recipe is made alone, then they are joined."""
    def make(name, tmp):
        parts = []
        for i, recipe in enumerate(recipes):
            part = os.path.join(tmp, "%s_seq%d.wav" % (name, i))
            run("sox", "-n", "-r", str(RATE), "-c", "2", "-b", "16", part, *recipe)
            parts.append(part)
        raw = os.path.join(tmp, name + "_raw.wav")
        run("sox", *parts, raw)
        finish_effect(raw, name, tmp, seconds)
    return make


def layered(*makers):
    """Several effects mixed into one."""
    def make(name, tmp):
        parts = []
        for i, m in enumerate(makers):
            part = "%s_part%d" % (name, i)
            m(part, tmp)
            wav = os.path.join(tmp, part + ".wav")
            run("sox", os.path.join(SOUNDS, part + ".ogg"), wav)
            os.remove(os.path.join(SOUNDS, part + ".ogg"))
            parts += ["-v", "1", wav]
        raw = os.path.join(tmp, name + "_raw.wav")
        run("sox", "-m", *parts, raw)
        finish_effect(raw, name, tmp)
    return make


def arpeggio(pitches, step=0.25, length=1.0, velocity=96):
    return [(i * step, length, p, velocity) for i, p in enumerate(pitches)]


def shuffle(count, gap):
    """Cards riffled: short bright bursts with a little space after each."""
    return sequence(*[["synth", "0.05", "brownnoise", "band", str(2500 + 300 * (i % 3)), "1200",
                       "fade", "0", "0.05", "0.04", "pad", "0", str(gap)] for i in range(count)])


EFFECTS = {
    # cards and combos
    "click_on_right_card_00": notes_effect(CELESTA, seconds=0.45, notes=[(0, 0.6, 84, 100)], extra=[(GLOCK, [(0, 0.3, 96, 60)])]),
    "click_on_right_card_01": notes_effect(CELESTA, seconds=0.45, notes=[(0, 0.6, 86, 100)], extra=[(GLOCK, [(0, 0.3, 98, 60)])]),
    "click_on_right_card_02": notes_effect(CELESTA, seconds=0.45, notes=[(0, 0.6, 88, 100)], extra=[(GLOCK, [(0, 0.3, 100, 60)])]),
    "click_on_right_card_03": notes_effect(CELESTA, seconds=0.45, notes=[(0, 0.6, 91, 100)], extra=[(GLOCK, [(0, 0.3, 103, 60)])]),
    "click_on_right_card_combo": notes_effect(GLOCK, arpeggio([84, 88, 91, 96], 0.12, 0.8), seconds=1.0),
    "click_on_wrong_card": notes_effect(WOODBLOCK, [(0, 0.2, 55, 110), (0.35, 0.3, 50, 100)], reverb=20),
    "start_combo": notes_effect(VIBES, arpeggio([72, 76, 79, 84], 0.15, 1.2)),
    "first_combo": notes_effect(VIBES, arpeggio([72, 76, 79, 84, 88], 0.12, 1.2)),
    "end_combo": notes_effect(VIBES, arpeggio([84, 79, 76, 72], 0.15, 1.2)),
    "final_carusel": notes_effect(CELESTA, arpeggio([72, 74, 76, 79, 81, 84, 86, 88, 91, 93, 96], 0.08, 0.6)),
    "add_five_cards": shuffle(5, 0.07),
    "use_mix_cards": shuffle(9, 0.03),
    # The cues of a level's start, win and loss speak in the themes' voice: flute, clarinet, harp, strings, celesta.
    "start_board": notes_effect(HARP, arpeggio([60, 64, 67, 72, 76, 79, 84], 0.07, 2.0),
                                extra=[(STRINGS, [(0.4, 1.6, 72, 60), (0.4, 1.6, 76, 55)]), (FLUTE, [(0.55, 0.25, 79, 70), (0.8, 1.2, 84, 78)])],
                                seconds=2.0),
    "button_click": notes_effect(WOODBLOCK, [(0, 0.1, 76, 90)], reverb=10),
    "button_sound": notes_effect(WOODBLOCK, [(0, 0.1, 76, 90)], reverb=10),
    "show_dialog": sox_effect("synth", "0.35", "pinknoise", "sinc", "300-3000", "fade", "q", "0.12", "0.35", "0.2", "gain", "-6"),
    "star_start_fly": notes_effect(HARP, arpeggio([72, 76, 79, 84, 88, 91], 0.06, 1.0), seconds=1.2),
    "star_achieved": notes_effect(GLOCK, arpeggio([84, 88, 91, 96], 0.1, 1.5), extra=[(CELESTA, [(0.3, 1.5, 96, 80), (0.3, 1.5, 100, 70)])]),
    "win_dialog": notes_effect(FLUTE, [(0, 0.3, 67, 100), (0.33, 0.3, 72, 100), (0.66, 0.3, 76, 105), (1.0, 2.0, 79, 112)],
                               extra=[(HARP, arpeggio([48, 55, 60, 64, 67, 72, 76, 79], 0.09, 2.2, 92)),
                                      (STRINGS, [(1.0, 2.2, 60, 82), (1.0, 2.2, 64, 82), (1.0, 2.2, 67, 82), (1.0, 2.2, 48, 76)]),
                                      (CELESTA, [(1.2, 1.2, 91, 70), (1.45, 1.2, 96, 66), (1.7, 1.4, 100, 62)]),
                                      (TIMPANI, [(1.0, 1.0, 48, 88)])]),
    "level_failed": notes_effect(CLARINET, [(0, 0.45, 64, 92), (0.5, 0.45, 62, 90), (1.0, 0.45, 60, 88), (1.5, 1.8, 59, 86)], bpm=100,
                                 extra=[(STRINGS, [(0, 1.5, 57, 66), (0, 1.5, 60, 62), (1.5, 1.8, 56, 62), (1.5, 1.8, 52, 60)]),
                                        (HARP, arpeggio([76, 72, 69, 64, 60, 57], 0.12, 1.6, 70))]),
    "roulette": notes_effect(MARIMBA, arpeggio([72, 74, 76, 79, 81, 79, 76, 74] * 2, 0.1, 0.2, 80)),
    "roulette_win": notes_effect(GLOCK, arpeggio([79, 84, 88, 91, 96], 0.1, 1.6), extra=[(BRASS, [(0.45, 1.4, 72, 80), (0.45, 1.4, 76, 80)])]),
    "firework_01": sequence(["synth", "0.08", "whitenoise", "lowpass", "3000", "pad", "0", "0.05"],
                            ["synth", "0.9", "whitenoise", "tremolo", "37", "90", "fade", "0", "0.9", "0.85", "highpass", "1500", "gain", "-4"]),
    "firework_02": sequence(["synth", "0.1", "brownnoise", "lowpass", "1800", "pad", "0", "0.03"],
                            ["synth", "1.1", "whitenoise", "tremolo", "29", "90", "fade", "0", "1.1", "1.0", "highpass", "1200", "gain", "-4"]),
    # boosters
    "use_bomb": sox_effect("synth", "1.4", "sine", "90:30", "synth", "1.4", "brownnoise", "mix", "fade", "0", "1.4", "1.3", "lowpass", "400", "gain", "6"),
    "use_remove_card_expl": sox_effect("synth", "0.8", "sine", "140:45", "synth", "0.8", "brownnoise", "mix", "fade", "0", "0.8", "0.7", "lowpass", "900"),
    "use_remove_card": sox_effect("synth", "0.4", "pinknoise", "fade", "q", "0.01", "0.4", "0.35", "bandpass", "1800", "1500", "gain", "-3"),
    "use_rocket": sox_effect("synth", "1.0", "pinknoise", "sinc", "400-6000", "fade", "q", "0.5", "1.0", "0.3", "bend", "0,1200,0.9", "gain", "-3"),
    "use_joker": notes_effect(CELESTA, arpeggio([79, 83, 86, 91, 95, 98], 0.07, 1.2), extra=[(VIBES, [(0.3, 1.4, 79, 70), (0.3, 1.4, 86, 70)])]),
    "use_show_cards": notes_effect(VIBES, [(0, 1.6, 72, 80), (0, 1.6, 76, 80), (0, 1.6, 79, 80), (0.2, 1.4, 84, 70)]),
    "use_card_replace": layered(sox_effect("synth", "0.3", "pinknoise", "sinc", "800-5000", "fade", "q", "0.1", "0.3", "0.15", "gain", "-6"),
                                notes_effect(NYLON, [(0.5, 0.6, 76, 95)])),
    "use_undo": sox_effect("synth", "0.6", "sine", "1200:400", "tremolo", "18", "60", "fade", "q", "0.05", "0.6", "0.2", "gain", "-6"),
    # obstacles
    "flower_bee_flight": sox_effect("synth", "1.2", "sawtooth", "210", "synth", "1.2", "sine", "mix", "6", "tremolo", "24", "40",
                                    "lowpass", "1800", "fade", "q", "0.2", "1.2", "0.4", "gain", "-8"),
    "flower_bee_idle": sox_effect("synth", "0.5", "sawtooth", "230", "tremolo", "26", "50", "lowpass", "1600", "fade", "q", "0.1", "0.5", "0.2", "gain", "-10"),
    "flower_bee_idle1": sox_effect("synth", "0.45", "sawtooth", "250", "tremolo", "22", "50", "lowpass", "1600", "fade", "q", "0.1", "0.45", "0.2", "gain", "-10"),
    # the win fairy's claps, played by its applause clips (one of the three at random)
    "clap_1": sox_effect("synth", "0.14", "whitenoise", "bandpass", "1400", "1100", "fade", "q", "0.002", "0.14", "0.12", "gain", "-2"),
    "clap_2": sox_effect("synth", "0.13", "whitenoise", "bandpass", "1700", "1300", "fade", "q", "0.002", "0.13", "0.11", "gain", "-2"),
    "clap_3": sox_effect("synth", "0.15", "pinknoise", "bandpass", "1200", "1000", "fade", "q", "0.002", "0.15", "0.13", "gain", "-1"),
    "forge_1": notes_effect(BELLS, [(0, 0.6, 84, 110)], reverb=40),
    "forge_2": notes_effect(BELLS, [(0, 0.6, 86, 110)], reverb=40),
    "forge_3": notes_effect(BELLS, [(0, 0.6, 89, 110)], reverb=40),
    "forge_card": notes_effect(BELLS, [(0, 0.6, 84, 110), (0.3, 0.6, 89, 100)], reverb=40),
    "geyser_1_2": sox_effect("synth", "2.0", "pinknoise", "sinc", "200-4000", "fade", "q", "0.6", "2.0", "0.8", "tremolo", "7", "20", "gain", "-4"),
    "geyser_3_4": sox_effect("synth", "2.0", "whitenoise", "sinc", "500-7000", "fade", "q", "0.2", "2.0", "1.2", "tremolo", "11", "25", "gain", "-5"),
    "holder_card_falling": sox_effect("synth", "0.5", "sine", "900:260", "fade", "q", "0.02", "0.5", "0.1", "gain", "-6"),
    "liana_appearing": sox_effect("synth", "1.2", "brownnoise", "bandpass", "2200", "1800", "tremolo", "13", "70", "fade", "q", "0.3", "1.2", "0.5"),
    "liana_sword_action": layered(sox_effect("synth", "0.25", "whitenoise", "sinc", "2000-9000", "fade", "q", "0.05", "0.25", "0.15", "gain", "-6"),
                                  notes_effect(BELLS, [(0.45, 0.5, 96, 70)])),
    "swamp_card_action": sequence(["synth", "0.12", "sine", "500:200", "pad", "0", "0.05"], ["synth", "0.12", "sine", "650:250", "pad", "0", "0.05"],
                                  ["synth", "0.14", "sine", "420:160", "gain", "-4"]),
    "swamp_slug_action": sox_effect("synth", "0.5", "brownnoise", "lowpass", "700", "tremolo", "9", "80", "fade", "q", "0.05", "0.5", "0.3"),
    "swamp_slug_move": sox_effect("synth", "0.6", "brownnoise", "lowpass", "500", "tremolo", "5", "90", "fade", "q", "0.1", "0.6", "0.3"),
    "swamp_slug_applause": notes_effect(APPLAUSE, [(0, 3.0, 60, 100)], bpm=120, seconds=2.5),
    "waterfall": sox_effect("synth", "2.5", "pinknoise", "lowpass", "2500", "tremolo", "0.8", "15", "gain", "-8", seconds=2.5),
    "waterfall_card_locker": sox_effect("synth", "1.0", "pinknoise", "lowpass", "2200", "fade", "q", "0.1", "1.0", "0.5", "gain", "-6"),
    "broom_leaf_action": sox_effect("synth", "0.6", "pinknoise", "bandpass", "3500", "2500", "tremolo", "16", "80", "fade", "q", "0.05", "0.6", "0.3", "gain", "-4"),
    "start_delete_snow": sox_effect("synth", "0.6", "whitenoise", "highpass", "3000", "tremolo", "31", "70", "fade", "q", "0.02", "0.6", "0.4", "gain", "-6"),
    "start_delete_stone": sox_effect("synth", "0.5", "brownnoise", "lowpass", "1200", "tremolo", "23", "85", "fade", "q", "0.01", "0.5", "0.35"),
    "runa_start_fly": notes_effect(KALIMBA, arpeggio([74, 81, 86], 0.1, 1.0), extra=[(PAN_FLUTE, [(0.1, 0.8, 93, 60)])]),
    "runa_additive_fly": notes_effect(KALIMBA, arpeggio([86, 93], 0.08, 0.8)),
    "mirror": notes_effect(CELESTA, [(0, 1.0, 91, 90), (0.05, 1.0, 98, 70)]),
    "dragon_damage": layered(notes_effect(TAIKO, [(0, 0.6, 45, 120)], reverb=40),
                             sox_effect("synth", "0.6", "brownnoise", "lowpass", "600", "fade", "q", "0.01", "0.6", "0.5")),
    "use_meteor": sox_effect("synth", "1.0", "brownnoise", "lowpass", "900", "bend", "0,-600,0.8", "fade", "q", "0.1", "1.0", "0.3"),
}


def main(names):
    if names == ["--measure"]:
        sys.exit(0 if measure_music() else 1)
    for tool in ("fluidsynth", "oggenc", "sox", "soxi", "ffmpeg"):
        if shutil.which(tool) is None:
            sys.exit("%s is missing: install fluidsynth, fluid-soundfont-gm, vorbis-tools, sox and ffmpeg." % tool)
    os.makedirs(MUSIC, exist_ok=True)
    os.makedirs(SOUNDS, exist_ok=True)
    made_theme = False
    with tempfile.TemporaryDirectory() as tmp:
        for number in sorted(THEMES):
            if names and "theme_%d" % number not in names:
                continue
            seconds = make_theme(number, tmp)
            made_theme = True
            print("theme_%d: %.1f s of bars" % (number, seconds))
        for name, make in EFFECTS.items():
            if names and name not in names:
                continue
            make(name, tmp)
            print(name)
    unknown = [n for n in names if n not in EFFECTS and not re.fullmatch(r"theme_\d+", n)]
    if unknown:
        sys.exit("No recipe for: " + ", ".join(unknown))
    if made_theme and not measure_music():
        sys.exit(1)


if __name__ == "__main__":
    main(sys.argv[1:])
