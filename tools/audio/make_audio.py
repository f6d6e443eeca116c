#!/usr/bin/env python3
"""Makes the game's music and sound effects again, from nothing but this script.

Themes and tonal effects are written as MIDI here, rendered with fluidsynth over the General MIDI
instruments of fluid-soundfont-gm, and encoded as Ogg Vorbis with oggenc; noisy effects are shaped
with sox. Everything is 44.1 kHz. Needs the Debian packages fluidsynth, fluid-soundfont-gm,
vorbis-tools and sox.

    python3 tools/audio/make_audio.py            # every theme and effect into resources/
    python3 tools/audio/make_audio.py use_bomb   # only the named ones

The random choices are seeded, so a run makes the same notes each time.
"""
import os
import random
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

SCALES = {"major": [0, 2, 4, 5, 7, 9, 11], "dorian": [0, 2, 3, 5, 7, 9, 10]}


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


def theme(name, seed, bpm, beats_per_bar, key, scale, sections, instruments):
    rng = random.Random(seed)
    chords = [c for section in sections for c in section]
    lead = Track(0, instruments["lead"], 96, 70, 60)
    accomp = Track(1, instruments["accomp"], 78, 50, 55)
    bass = Track(2, instruments["bass"], 92, 64, 35)
    pad = Track(3, instruments["pad"], 52, 80, 80)
    spark = Track(4, instruments["spark"], 58, 90, 70)
    drums = Track(9, 0, 60, 64, 30)
    melody = melody_for(rng, chords, beats_per_bar, key, SCALES[scale], key + 9, key + 28, instruments["rhythm"])
    for i, (beat, length, pitch) in enumerate(melody):
        bar = int(beat // beats_per_bar)
        # The line rests for the first phrase, then sings; the last phrase is an octave lower.
        if bar < 4:
            continue
        shift = -12 if bar >= len(chords) - 4 and instruments.get("drop_last") else 0
        lead.note(beat, length, pitch + shift, 84 + rng.randint(-8, 8))
    for bar, (root, quality) in enumerate(chords):
        start = bar * beats_per_bar
        tones = chord_tones(key + root, quality)
        low = [48 + (t - 48) % 12 for t in tones]
        # Broken chord: up and back down in eighths, or one per beat in 3/4.
        pattern = [0, 1, 2, 1] if beats_per_bar == 4 else [0, 1, 2]
        step = 0.5 if beats_per_bar == 4 else 1.0
        for i in range(int(beats_per_bar / step)):
            t = low[pattern[i % len(pattern)]] + (12 if i % 4 == 2 else 0)
            accomp.note(start + i * step, step * 1.6, t, 62 + (8 if i == 0 else 0))
        bass_root = 36 + (tones[0] - 36) % 12
        bass.note(start, beats_per_bar * 0.48, bass_root, 92)
        bass.note(start + beats_per_bar / 2, beats_per_bar * 0.45, bass_root + (7 if bar % 2 else 12), 80)
        if bar >= 4:
            for t in low:
                pad.note(start, beats_per_bar, t + 12, 46)
        if bar % 4 == 3:
            spark.note(start + beats_per_bar - 1, 1.5, low[2] + 24, 52)
        if instruments.get("shaker") and bar >= 8:
            for i in range(beats_per_bar * 2):
                drums.note(start + i * 0.5, 0.1, 70 if i % 2 else 69, 34 + (10 if i % 2 == 0 else 0))
    bars = len(chords)
    seconds = bars * beats_per_bar * 60.0 / bpm
    return [lead, accomp, bass, pad, spark, drums], seconds


def make_theme(number, tmp):
    specs = {
        1: dict(seed=11, bpm=100, beats_per_bar=4, key=60, scale="major",
                sections=[[(0, ""), (7, ""), (9, "m"), (5, "")]] * 2
                + [[(5, ""), (0, ""), (2, "m"), (7, "")]] * 2
                + [[(0, ""), (4, "m"), (5, ""), (7, "")], [(9, "m"), (5, ""), (7, ""), (0, "")]]
                + [[(0, ""), (7, ""), (9, "m"), (5, "")], [(5, ""), (7, ""), (0, ""), (0, "")]],
                instruments=dict(lead=FLUTE, accomp=NYLON, bass=AC_BASS, pad=STRINGS, spark=CELESTA,
                                 rhythm=[0.5, 0.5, 1.0, 1.0, 1.5, 0.5], shaker=True)),
        2: dict(seed=23, bpm=132, beats_per_bar=3, key=65, scale="major",
                sections=[[(0, ""), (5, ""), (7, ""), (0, "")], [(9, "m"), (2, "m"), (7, ""), (0, "")]] * 3
                + [[(5, ""), (0, ""), (7, ""), (9, "m")], [(5, ""), (7, ""), (0, ""), (0, "")]] * 2
                + [[(0, ""), (5, ""), (7, ""), (0, "")], [(2, "m"), (7, ""), (0, ""), (0, "")]],
                instruments=dict(lead=CLARINET, accomp=HARP, bass=PIZZ, pad=STRINGS, spark=GLOCK,
                                 rhythm=[1.0, 1.0, 0.5, 0.5, 2.0])),
        3: dict(seed=37, bpm=92, beats_per_bar=4, key=62, scale="dorian",
                sections=[[(0, "m"), (10, ""), (5, ""), (0, "m")]] * 2
                + [[(3, ""), (10, ""), (5, ""), (7, "m")]] * 2
                + [[(0, "m"), (5, ""), (10, ""), (3, "")], [(8, ""), (10, ""), (0, "m"), (0, "m")]],
                instruments=dict(lead=OBOE, accomp=MARIMBA, bass=FRETLESS, pad=WARM_PAD, spark=VIBES,
                                 rhythm=[0.5, 1.0, 1.0, 1.5, 0.5, 2.0], shaker=True, drop_last=True)),
    }
    spec = specs[number]
    tracks, seconds = theme("theme_%d" % number, spec["seed"], spec["bpm"], spec["beats_per_bar"], spec["key"],
                            spec["scale"], spec["sections"], spec["instruments"])
    mid = os.path.join(tmp, "theme_%d.mid" % number)
    write_midi(mid, tracks, spec["bpm"], spec["beats_per_bar"])
    full = os.path.join(tmp, "theme_%d_full.wav" % number)
    render_midi(mid, full, 0.45)
    # The ringing after the last bar is laid over the first, so the theme loops without a gap or a click.
    body = os.path.join(tmp, "body.wav")
    tail = os.path.join(tmp, "tail.wav")
    looped = os.path.join(tmp, "theme_%d.wav" % number)
    run("sox", full, body, "trim", "0", "%.6f" % seconds)
    run("sox", full, tail, "trim", "%.6f" % seconds, "pad", "0", "0.01")
    run("sox", "-m", "-v", "1", body, "-v", "1", tail, looped, "trim", "0", "%.6f" % seconds, "norm", "-2")
    encode(looped, os.path.join(MUSIC, "theme_%d.ogg" % number), 3)
    return seconds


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
    "start_board": notes_effect(HARP, arpeggio([60, 64, 67, 72, 76, 79, 84], 0.07, 2.0), extra=[(STRINGS, [(0.4, 1.6, 72, 60), (0.4, 1.6, 76, 55)])], seconds=2.0),
    # dialogs and buttons
    "button_click": notes_effect(WOODBLOCK, [(0, 0.1, 76, 90)], reverb=10),
    "button_sound": notes_effect(WOODBLOCK, [(0, 0.1, 76, 90)], reverb=10),
    "show_dialog": sox_effect("synth", "0.35", "pinknoise", "sinc", "300-3000", "fade", "q", "0.12", "0.35", "0.2", "gain", "-6"),
    "star_start_fly": notes_effect(HARP, arpeggio([72, 76, 79, 84, 88, 91], 0.06, 1.0), seconds=1.2),
    "star_achieved": notes_effect(GLOCK, arpeggio([84, 88, 91, 96], 0.1, 1.5), extra=[(CELESTA, [(0.3, 1.5, 96, 80), (0.3, 1.5, 100, 70)])]),
    "win_dialog": notes_effect(TRUMPET, [(0, 0.3, 67, 100), (0.33, 0.3, 72, 100), (0.66, 0.3, 76, 105), (1.0, 1.8, 79, 110)],
                               extra=[(BRASS, [(1.0, 1.8, 60, 80), (1.0, 1.8, 64, 80), (1.0, 1.8, 67, 80)]),
                                      (TIMPANI, [(1.0, 1.0, 48, 100)])]),
    "level_failed": notes_effect(TROMBONE, [(0, 0.45, 55, 95), (0.5, 0.45, 54, 92), (1.0, 0.45, 53, 90), (1.5, 1.6, 52, 88)], bpm=100),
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
    for tool in ("fluidsynth", "oggenc", "sox"):
        if shutil.which(tool) is None:
            sys.exit("%s is missing: install fluidsynth, fluid-soundfont-gm, vorbis-tools and sox." % tool)
    os.makedirs(MUSIC, exist_ok=True)
    os.makedirs(SOUNDS, exist_ok=True)
    with tempfile.TemporaryDirectory() as tmp:
        for number in (1, 2, 3):
            if names and "theme_%d" % number not in names:
                continue
            seconds = make_theme(number, tmp)
            print("theme_%d: %.1f s" % (number, seconds))
        for name, make in EFFECTS.items():
            if names and name not in names:
                continue
            make(name, tmp)
            print(name)
    unknown = [n for n in names if n not in EFFECTS and not n.startswith("theme_")]
    if unknown:
        sys.exit("No recipe for: " + ", ".join(unknown))


if __name__ == "__main__":
    main(sys.argv[1:])
