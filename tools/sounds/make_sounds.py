#!/usr/bin/env python3
"""Threadly sound generator: synthesises every sound and the music loop.

How to run (from anywhere; paths are resolved from this file's location):

    python3 tools/sounds/make_sounds.py            # writes assets/Sounds/*
    python3 tools/sounds/make_sounds.py --out DIR  # writes into DIR instead
    python3 tools/sounds/make_sounds.py --only Tap,Chalk   # a subset

Requirements: Python 3 standard library only. The music is rendered to a
temporary 16-bit stereo WAV and encoded to Music.ogg with `oggenc`
(Debian package `vorbis-tools`: `apt-get install vorbis-tools`). Without
oggenc the existing Music.ogg is left untouched and the WAV path is printed.

Everything is deterministic: every random source uses a fixed seed and the
Ogg stream serial number is fixed, so a rerun gives the same files (the
.ogg bytes are identical for the same oggenc version).

Output (mono 16-bit 44100 Hz WAV unless noted):
    Music.ogg     64 s stereo loop, 32 bars at 120 bpm, seamless
    Chalk.wav     2.0 s loop    Scissors.wav  1.6 s loop
    Machine.wav   2.0 s loop    Spray.wav     0.6 s
    Steam.wav     1.2 s         Camera.wav    0.4 s
    Sparkle.wav   1.5 s         Tap.wav       0.15 s
    Whoosh.wav    0.5 s         Pick.wav      0.6 s
    Wiggle.wav    0.45 s

Loops are built on a circular buffer: every event that runs past the loop
end wraps around to the start, so the last sample flows into the first.
The loops also start and end at (or next to) silence, so even a player
that leaves a short gap between repeats makes no click.
"""

import argparse
import math
import os
import random
import shutil
import struct
import subprocess
import sys
import tempfile
import wave
from array import array
from itertools import repeat
from operator import add, mul

SR = 44100
TWO_PI = 2.0 * math.pi

HERE = os.path.dirname(os.path.abspath(__file__))
REPO = os.path.dirname(os.path.dirname(HERE))
DEFAULT_OUT = os.path.join(REPO, "assets", "Sounds")


# ---------------------------------------------------------------------------
# Basic helpers
# ---------------------------------------------------------------------------

def db_to_amp(db):
    return 10.0 ** (db / 20.0)


def amp_to_db(a):
    return 20.0 * math.log10(a) if a > 0 else -999.0


def secs(t):
    return int(round(t * SR))


def midi_hz(m):
    return 440.0 * 2.0 ** ((m - 69) / 12.0)


def peak(x):
    return max(max(x), -min(x))


def rms(x):
    return math.sqrt(sum(v * v for v in x) / len(x))


def scale(x, g):
    return [v * g for v in x]


def normalize(x, peak_db):
    p = peak(x)
    return scale(x, db_to_amp(peak_db) / p) if p > 0 else list(x)


def noise(n, rng):
    u = rng.uniform
    return [u(-1.0, 1.0) for _ in range(n)]


def mix_at(buf, start, src, gain=1.0, wrap=False):
    """Add src*gain into buf from index start; wrap around if asked."""
    n = len(buf)
    src = list(src)
    i = 0
    while i < len(src):
        pos = start + i
        if wrap:
            pos %= n
        elif pos >= n:
            break
        if pos < 0:
            i += -pos
            continue
        take = min(len(src) - i, n - pos)
        seg = src[i:i + take]
        if gain != 1.0:
            seg = map(mul, seg, repeat(gain))
        summed = map(add, buf[pos:pos + take], seg)
        if isinstance(buf, list):
            buf[pos:pos + take] = list(summed)
        else:
            buf[pos:pos + take] = array("d", summed)
        i += take
    return buf


def raised_cos(n):
    """Rising half-cosine ramp of n samples, 0 -> 1 (excluding 1)."""
    if n <= 0:
        return []
    return [0.5 - 0.5 * math.cos(math.pi * i / n) for i in range(n)]


def fade_edges(x, fin_ms, fout_ms):
    """Raised-cosine fade in and fade out; the last sample becomes 0."""
    x = list(x)
    nin = secs(fin_ms / 1000.0)
    nout = secs(fout_ms / 1000.0)
    for i, g in enumerate(raised_cos(nin)):
        x[i] *= g
    for i in range(nout):
        # g goes from ~1 down to exactly 0 at the last sample
        g = 0.5 + 0.5 * math.cos(math.pi * (i + 1) / nout)
        x[len(x) - nout + i] *= g
    x[-1] = 0.0
    return x


# ---------------------------------------------------------------------------
# Filters
# ---------------------------------------------------------------------------

def biquad_coeffs(kind, f0, q, gain_db=0.0):
    w0 = TWO_PI * f0 / SR
    cw, sw = math.cos(w0), math.sin(w0)
    alpha = sw / (2.0 * q)
    if kind == "lp":
        b0, b1, b2 = (1 - cw) / 2, 1 - cw, (1 - cw) / 2
        a0, a1, a2 = 1 + alpha, -2 * cw, 1 - alpha
    elif kind == "hp":
        b0, b1, b2 = (1 + cw) / 2, -(1 + cw), (1 + cw) / 2
        a0, a1, a2 = 1 + alpha, -2 * cw, 1 - alpha
    elif kind == "bp":  # constant 0 dB peak gain
        b0, b1, b2 = alpha, 0.0, -alpha
        a0, a1, a2 = 1 + alpha, -2 * cw, 1 - alpha
    elif kind == "peak":
        a = 10.0 ** (gain_db / 40.0)
        b0, b1, b2 = 1 + alpha * a, -2 * cw, 1 - alpha * a
        a0, a1, a2 = 1 + alpha / a, -2 * cw, 1 - alpha / a
    else:
        raise ValueError(kind)
    return b0 / a0, b1 / a0, b2 / a0, a1 / a0, a2 / a0


def biquad(x, kind, f0, q=0.7071, gain_db=0.0):
    b0, b1, b2, a1, a2 = biquad_coeffs(kind, f0, q, gain_db)
    y = [0.0] * len(x)
    x1 = x2 = y1 = y2 = 0.0
    for i, v in enumerate(x):
        o = b0 * v + b1 * x1 + b2 * x2 - a1 * y1 - a2 * y2
        x2, x1, y2, y1 = x1, v, y1, o
        y[i] = o
    return y


def sweep_bandpass(x, freq_of, q, block=32):
    """Band-pass whose centre frequency follows freq_of(i) (updated per block)."""
    y = [0.0] * len(x)
    x1 = x2 = y1 = y2 = 0.0
    for s in range(0, len(x), block):
        b0, b1, b2, a1, a2 = biquad_coeffs("bp", freq_of(s), q)
        for i in range(s, min(s + block, len(x))):
            v = x[i]
            o = b0 * v + b1 * x1 + b2 * x2 - a1 * y1 - a2 * y2
            x2, x1, y2, y1 = x1, v, y1, o
            y[i] = o
    return y


def onepole_lp(x, fc, state=0.0):
    a = math.exp(-TWO_PI * fc / SR)
    b = 1.0 - a
    y = [0.0] * len(x)
    s = state
    for i, v in enumerate(x):
        s = b * v + a * s
        y[i] = s
    return y


# ---------------------------------------------------------------------------
# Elementary sound objects
# ---------------------------------------------------------------------------

def damped_sines(partials, dur, attack_ms=3.0, glide=None):
    """Sum of exponentially decaying sines.

    partials: list of (freq_hz, amp, tau_s). glide: optional (ratio, tau_s)
    pitch glide, the frequency starts at f*ratio and settles at f.
    """
    n = secs(dur)
    out = [0.0] * n
    for f, a, tau in partials:
        if f >= SR * 0.45:
            continue
        k = 1.0 / (tau * SR)
        m = min(n, int(7.0 * tau * SR) + 1)
        if glide is None:
            w = TWO_PI * f / SR
            seg = [a * math.exp(-k * i) * math.sin(w * i) for i in range(m)]
        else:
            ratio, gtau = glide
            ph = 0.0
            seg = []
            gk = 1.0 / (gtau * SR)
            for i in range(m):
                fi = f * (1.0 + (ratio - 1.0) * math.exp(-gk * i))
                ph += TWO_PI * fi / SR
                seg.append(a * math.exp(-k * i) * math.sin(ph))
        for i in range(m):
            out[i] += seg[i]
    na = secs(attack_ms / 1000.0)
    for i, g in enumerate(raised_cos(na)):
        if i < n:
            out[i] *= g
    # short release so a tone cut off by `dur` never ends in a step
    nr = min(secs(0.006), n)
    for i in range(nr):
        out[n - nr + i] *= 0.5 + 0.5 * math.cos(math.pi * (i + 1) / nr)
    return out


def noise_burst(dur, rng, kind, f0, q, attack_ms, tau):
    n = secs(dur)
    x = biquad(noise(n, rng), kind, f0, q)
    k = 1.0 / (tau * SR)
    na = max(1, secs(attack_ms / 1000.0))
    out = []
    for i, v in enumerate(x):
        g = math.exp(-k * max(0, i - na))
        if i < na:
            g *= 0.5 - 0.5 * math.cos(math.pi * i / na)
        out.append(v * g)
    return out


# ---------------------------------------------------------------------------
# Short sounds
# ---------------------------------------------------------------------------

def make_chalk():
    """Chalk on cloth: soft filtered-noise strokes, 2.0 s loop."""
    rng = random.Random(1101)
    n = secs(2.0)
    pre = 4000
    raw = noise(n + pre, rng)
    body = biquad(raw, "bp", 2300.0, 0.6)
    body = biquad(body, "lp", 5200.0, 0.7)
    body = biquad(body, "hp", 700.0, 0.7)[pre:]
    # fibre grain: slowly wandering roughness
    grain_src = onepole_lp(noise(n + pre, rng), 70.0)[pre:]
    gp = peak(grain_src)
    grain = [0.55 + 0.45 * abs(g) / gp for g in grain_src]
    # tiny crackles of chalk catching on the weave
    crack = [0.0] * n
    for _ in range(260):
        t = rng.randrange(n)
        crack[t] += rng.uniform(-1.0, 1.0)
    crack = biquad(crack, "bp", 3600.0, 2.0)
    crack = biquad(crack, "lp", 6000.0, 0.7)
    kc = 0.35 * peak(body) / peak(crack)
    x = [b * g + kc * c for b, g, c in zip(body, grain, crack)]
    # five back-and-forth strokes; loop boundary sits in a quiet gap
    env = [0.0] * n
    period = n / 5.0
    for k in range(5):
        start = int(k * period + secs(0.035))
        length = secs(0.30 + (0.03 if k % 2 == 0 else -0.02))
        amp = 1.0 if k % 2 == 0 else 0.75
        rise = secs(0.05)
        fall = secs(0.09)
        for i in range(length):
            if i < rise:
                g = math.sin(0.5 * math.pi * i / rise) ** 2
            elif i > length - fall:
                g = math.sin(0.5 * math.pi * (length - i) / fall) ** 2
            else:
                g = 1.0
            # slight swell as the stroke presses in
            g *= amp * (0.85 + 0.15 * math.sin(math.pi * i / length))
            env[(start + i) % n] += g
    out = [v * e for v, e in zip(x, env)]
    return normalize(out, -15.0)


def snip(rng, strength):
    """One scissor snip: shear noise rising into a bright metallic click."""
    total = secs(0.32)
    out = [0.0] * total
    shear_len = secs(0.075)
    shear = biquad(noise(shear_len + 2000, rng), "bp", 4600.0, 1.4)[2000:]
    shear = biquad(shear, "hp", 1800.0, 0.7)
    sp = peak(shear)
    for i in range(shear_len):
        u = i / shear_len
        g = u * u
        if i > shear_len - secs(0.004):
            g *= (shear_len - i) / secs(0.004)
        out[i] += 0.30 * g * shear[i] / sp
    j = 1.0 + rng.uniform(-0.03, 0.03)
    click = damped_sines([
        (2950.0 * j, 1.00, 0.030),
        (4420.0 * j, 0.70, 0.022),
        (6180.0 * j, 0.45, 0.016),
        (8300.0 * j, 0.25, 0.010),
        (950.0 * j, 0.35, 0.014),
    ], 0.22, attack_ms=3.0)
    tick = noise_burst(0.02, rng, "bp", 5000.0, 1.0, 3.0, 0.003)
    c0 = shear_len - secs(0.002)
    mix_at(out, c0, click, 0.55 * strength)
    mix_at(out, c0, tick, 0.25 * strength)
    # blades opening again: a faint small ring
    reopen = damped_sines([(5200.0 * j, 1.0, 0.010), (7100.0 * j, 0.5, 0.007)],
                          0.06, attack_ms=3.0)
    mix_at(out, secs(0.25), reopen, 0.08 * strength)
    return out


def make_scissors():
    """Four snips in a 1.6 s loop."""
    rng = random.Random(2202)
    n = secs(1.6)
    out = [0.0] * n
    for k in range(4):
        t0 = secs(0.03 + 0.4 * k) + rng.randrange(-200, 200)
        mix_at(out, t0, snip(rng, 1.0 if k % 2 == 0 else 0.85), wrap=True)
    return normalize(out, -12.0)


def make_machine():
    """Sewing machine: motor hum with a fast needle clatter, 2.0 s loop.

    All tones have a whole number of cycles in 2 s and start at phase 0, so
    the loop is exactly periodic and begins and ends at a zero crossing.
    """
    rng = random.Random(3303)
    n = secs(2.0)
    stitch_hz = 12.0
    hum_parts = [(100.0, 0.50), (200.0, 0.32), (300.0, 0.16), (400.0, 0.10),
                 (500.0, 0.05), (750.0, 0.06), (1500.0, 0.02)]
    ws = TWO_PI * stitch_hz / SR
    wb = TWO_PI * 0.5 / SR
    hum = [0.0] * n
    for f, a in hum_parts:
        w = TWO_PI * f / SR
        for i in range(n):
            hum[i] += a * math.sin(w * i)
    out = [h * (1.0 + 0.22 * math.sin(ws * i)) * (1.0 + 0.05 * math.sin(wb * i))
           for i, h in enumerate(hum)]
    out = scale(out, 0.55)
    period = n / 24.0
    for k in range(24):
        t0 = int(round(k * period)) + secs(0.004)
        v = 1.0 + rng.uniform(-0.12, 0.12)
        tick = biquad(noise_burst(0.03, rng, "bp", 2600.0, 1.6, 3.0, 0.005),
                      "lp", 7000.0, 0.7)
        thunk = damped_sines([(230.0, 1.0, 0.016), (460.0, 0.3, 0.01)], 0.075,
                             attack_ms=3.0)
        lever = noise_burst(0.02, rng, "bp", 4200.0, 2.0, 3.0, 0.003)
        mix_at(out, t0, tick, 0.55 * v, wrap=True)
        mix_at(out, t0, thunk, 0.30 * v, wrap=True)
        mix_at(out, t0 + secs(0.036), lever, 0.18 * v, wrap=True)
    return normalize(out, -15.5)


def make_spray():
    """A single spray-bottle puff, 0.6 s."""
    rng = random.Random(4404)
    n = secs(0.6)
    out = [0.0] * n
    trig = damped_sines([(1800.0, 1.0, 0.008), (3100.0, 0.5, 0.005)], 0.05,
                        attack_ms=3.0)
    mix_at(out, 0, trig, 0.10)
    pre = 3000
    hiss = noise(n + pre, rng)
    hiss = biquad(hiss, "hp", 2400.0, 0.7)
    a = biquad(hiss, "bp", 6200.0, 0.8)
    b = biquad(hiss, "bp", 3300.0, 1.1)
    hiss = biquad([(u + 0.6 * v) for u, v in zip(a, b)], "lp", 10000.0, 0.7)[pre:]
    hp_ = peak(hiss)
    start = secs(0.012)
    att, hold, tau = secs(0.022), secs(0.10), 0.085
    for i in range(n - start):
        if i < att:
            g = 0.5 - 0.5 * math.cos(math.pi * i / att)
        elif i < att + hold:
            g = 1.0 - 0.15 * (i - att) / hold
        else:
            g = 0.85 * math.exp(-(i - att - hold) / (tau * SR))
        out[start + i] += 0.9 * g * hiss[i] / hp_
    out = fade_edges(out, 3.0, 120.0)
    return normalize(out, -10.0)


def make_steam():
    """A steam hiss with soft attack and release, 1.2 s."""
    rng = random.Random(5505)
    n = secs(1.2)
    pre = 3000
    raw = noise(n + pre, rng)
    hiss = biquad(biquad(raw, "hp", 1300.0, 0.7), "bp", 3200.0, 0.45)
    hiss = biquad(hiss, "lp", 9000.0, 0.7)[pre:]
    rumble = biquad(noise(n + pre, rng), "lp", 380.0, 0.7)[pre:]
    flutter = onepole_lp(noise(n + pre, rng), 9.0)[pre:]
    fp = peak(flutter)
    hpk, rpk = peak(hiss), peak(rumble)
    x = [(h / hpk + 0.18 * r / rpk) * (1.0 + 0.18 * f / fp)
         for h, r, f in zip(hiss, rumble, flutter)]
    att, rel = secs(0.16), secs(0.5)
    for i in range(n):
        if i < att:
            g = math.sin(0.5 * math.pi * i / att) ** 2
        elif i >= n - rel:
            g = math.sin(0.5 * math.pi * (n - 1 - i) / rel) ** 2
        else:
            g = 1.0
        # a slow sag as the burst of steam thins out
        g *= 1.0 - 0.25 * i / n
        x[i] *= g
    x = fade_edges(x, 3.0, 10.0)
    return normalize(x, -11.0)


def make_camera():
    """A camera shutter: open click, short whirr, close click; 0.4 s."""
    rng = random.Random(6606)
    n = secs(0.4)
    out = [0.0] * n

    def click(f1, f2, amp):
        res = damped_sines([(f1, 1.0, 0.009), (f2, 0.6, 0.006),
                            (180.0, 0.35, 0.02)], 0.12, attack_ms=3.0)
        nz = noise_burst(0.03, rng, "bp", 3800.0, 0.9, 3.0, 0.004)
        c = [0.0] * len(res)
        mix_at(c, 0, res, 0.7)
        mix_at(c, 0, nz, 0.5)
        return scale(c, amp)

    mix_at(out, secs(0.012), click(1900.0, 3200.0, 1.0))
    whirr = biquad(noise(secs(0.07) + 2000, rng), "bp", 1300.0, 1.5)[2000:]
    wp = peak(whirr)
    wl = len(whirr)
    whirr = [v / wp * 0.10 * math.sin(math.pi * i / wl) for i, v in enumerate(whirr)]
    mix_at(out, secs(0.022), whirr)
    mix_at(out, secs(0.098), click(1550.0, 2700.0, 0.8))
    out = fade_edges(out, 3.0, 60.0)
    return normalize(out, -9.0)


def bell(f, dur, attack_ms=4.0):
    parts = [(f, 1.0, 0.45), (f * 2.76, 0.30, 0.16),
             (f * 5.40, 0.10, 0.07), (f * 0.5, 0.06, 0.35)]
    return damped_sines([p for p in parts if p[0] < 9000.0], dur,
                        attack_ms=attack_ms)


def make_sparkle():
    """A soft magical sparkle: rising bell tones with tinkles, 1.5 s."""
    rng = random.Random(7707)
    n = secs(1.5)
    out = [0.0] * n
    notes = [88, 91, 96, 100, 103]        # E6 G6 C7 E7 G7
    amps = [1.0, 0.9, 0.8, 0.65, 0.55]
    for k, (m, a) in enumerate(zip(notes, amps)):
        mix_at(out, secs(0.012 + 0.085 * k), bell(midi_hz(m), 1.4), a)
    for _ in range(9):
        f = rng.uniform(4200.0, 6800.0)
        t = secs(rng.uniform(0.05, 0.75))
        tk = damped_sines([(f, 1.0, 0.05)], 0.3, attack_ms=3.0)
        mix_at(out, t, tk, rng.uniform(0.08, 0.16))
    out = fade_edges(out, 4.0, 250.0)
    return normalize(out, -9.0)


def make_tap():
    """A soft round wooden pop for buttons, 0.15 s."""
    rng = random.Random(8808)
    n = secs(0.15)
    out = [0.0] * n
    body = damped_sines([(480.0, 1.0, 0.022), (480.0 * 2.6, 0.18, 0.008)],
                        0.15, attack_ms=4.0, glide=(1.5, 0.012))
    mix_at(out, 0, body)
    tick = noise_burst(0.01, rng, "lp", 2500.0, 0.7, 3.0, 0.002)
    mix_at(out, 0, tick, 0.10)
    out = fade_edges(out, 4.0, 40.0)
    return normalize(out, -10.0)


def make_pick():
    """A soft reward for a pick: two round bell notes going up and a breath of tinkle, 0.6 s.

    Quieter and shorter than the sparkle of a finished step, so that picking
    colour after colour never tires."""
    rng = random.Random(1212)
    n = secs(0.6)
    out = [0.0] * n
    mix_at(out, 0, bell(midi_hz(84), 0.6, attack_ms=6.0), 0.8)          # C6
    mix_at(out, secs(0.075), bell(midi_hz(91), 0.52, attack_ms=6.0))   # G6
    for _ in range(4):
        f = rng.uniform(4800.0, 6400.0)
        tk = damped_sines([(f, 1.0, 0.04)], 0.2, attack_ms=4.0)
        mix_at(out, secs(rng.uniform(0.09, 0.3)), tk, rng.uniform(0.05, 0.09))
    out = fade_edges(out, 5.0, 180.0)
    return normalize(out, -13.0)


def make_wiggle():
    """A decoration answering a tap: a soft wooden knock that wobbles, 0.45 s.

    A low round tone whose pitch sways quickly and settles, like a spool
    rocking on its peg; the attack is soft so that it never startles."""
    rng = random.Random(1313)
    n = secs(0.45)
    out = [0.0] * n
    ph = 0.0
    for i in range(n):
        t = i / SR
        sway = 0.07 * math.exp(-t / 0.16) * math.sin(TWO_PI * 9.0 * t)
        f = 300.0 * (1.0 + sway) * (1.0 + 0.12 * math.exp(-t / 0.03))
        ph += TWO_PI * f / SR
        amp = math.exp(-t / 0.11)
        out[i] = amp * (math.sin(ph) + 0.22 * math.sin(2.0 * ph))
    knock = damped_sines([(620.0, 1.0, 0.018), (1430.0, 0.25, 0.007)],
                         0.08, attack_ms=3.0)
    mix_at(out, 0, knock, 0.35)
    tick = noise_burst(0.012, rng, "lp", 2200.0, 0.7, 3.0, 0.003)
    mix_at(out, 0, tick, 0.06)
    out = fade_edges(out, 7.0, 120.0)
    return normalize(out, -14.0)


def make_whoosh():
    """A soft airy whoosh, 0.5 s."""
    rng = random.Random(9909)
    n = secs(0.5)
    pre = 2000
    raw = [rng.gauss(0.0, 0.5) for _ in range(n + pre)]
    peak_at = 0.42

    def centre(i):
        u = max(0, i - pre) / n
        if u < peak_at:
            return 350.0 * (2200.0 / 350.0) ** (u / peak_at)
        return 2200.0 * (1100.0 / 2200.0) ** ((u - peak_at) / (1 - peak_at))

    band = sweep_bandpass(raw, centre, 1.3)[pre:]
    air = biquad(raw, "hp", 3000.0, 0.7)[pre:]
    x = [b + 0.12 * a for b, a in zip(band, air)]
    top = secs(0.5 * peak_at)
    for i in range(n):
        if i < top:
            g = math.sin(0.5 * math.pi * i / top) ** 2
        else:
            g = math.cos(0.5 * math.pi * (i - top) / (n - 1 - top)) ** 2
        x[i] *= g
    x = fade_edges(x, 3.0, 10.0)
    return normalize(x, -10.0)


# ---------------------------------------------------------------------------
# Music
# ---------------------------------------------------------------------------

BPM = 120
BEAT = SR * 60 // BPM          # 22050 samples, exact
BAR = 4 * BEAT
NBARS = 32
MUSIC_N = NBARS * BAR          # 2 822 400 samples = 64.0 s

NOTE_INDEX = {"C": 0, "D": 2, "E": 4, "F": 5, "G": 7, "A": 9, "B": 11}


def note_midi(name):
    letter = name[0]
    rest = name[1:]
    acc = 0
    while rest and rest[0] in "#b":
        acc += 1 if rest[0] == "#" else -1
        rest = rest[1:]
    return 12 * (int(rest) + 1) + NOTE_INDEX[letter] + acc


def parse_bar(text):
    """'E5/1 G5/.5 r/.5 ...' -> [(beat, dur, midi)] ; rests dropped."""
    out = []
    beat = 0.0
    for tok in text.split():
        name, dur = tok.split("/")
        dur = float(dur)
        if name != "r":
            out.append((beat, dur, note_midi(name)))
        beat += dur
    if abs(beat - 4.0) > 1e-9:
        raise ValueError("bar does not fill 4 beats: %r" % text)
    return out


MELODY_A = [
    "E5/1 G5/1 G5/.5 A5/.5 G5/1",
    "D5/1 G5/1 F5/.5 E5/.5 D5/1",
    "C5/1 E5/1 A5/1.5 G5/.5",
    "F5/1 E5/.5 D5/.5 C5/2",
    "E5/1 G5/1 C6/1 B5/.5 A5/.5",
    "G5/1.5 D5/.5 G5/1 F5/1",
    "A5/1 F5/1 G5/.5 F5/.5 E5/.5 D5/.5",
    "C5/2 r/1 G4/1",
]
MELODY_A2 = [
    "E5/.5 D5/.5 E5/.5 G5/.5 G5/.5 A5/.5 G5/1",
    "D5/.5 B4/.5 D5/.5 G5/.5 F5/.5 E5/.5 D5/1",
    "C5/.5 D5/.5 E5/.5 G5/.5 A5/1.5 G5/.5",
    "F5/1 E5/.5 D5/.5 C5/1.5 r/.5",
    "E5/.5 F5/.5 G5/1 C6/1 B5/.5 A5/.5",
    "G5/1.5 D5/.5 G5/.5 A5/.5 B5/1",
    "C6/1 A5/1 G5/.5 F5/.5 E5/.5 D5/.5",
    "C5/1.5 r/.5 E5/.5 F5/.5 G5/1",
]
MELODY_B = [
    "A5/1.5 G5/.5 F5/1 A5/1",
    "G5/2 D5/1 r/1",
    "B5/1.5 A5/.5 G5/1 E5/1",
    "A5/2 E5/1 r/1",
    "F5/1 A5/1 D6/1.5 C6/.5",
    "B5/1 G5/1 D5/1.5 r/.5",
    "C6/1 A5/1 F5/1 A5/1",
    "G5/2 D5/.5 E5/.5 F5/.5 D5/.5",
]
MELODY_A3 = MELODY_A[:6] + [
    "A5/1 F5/1 G5/.5 F5/.5 E5/.5 D5/.5",
    "C5/1.5 r/.5 G4/.5 A4/.5 B4/.5 D5/.5",
]
MELODY = MELODY_A + MELODY_A2 + MELODY_B + MELODY_A3

# chords per bar: one name, or two names for two half bars
CHORDS_A = ["C", "G", "Am", "F", "C", "G", "F G", "C"]
CHORDS_A2 = ["C", "G", "Am", "F", "C", "G", "F G", "C G"]
CHORDS_B = ["F", "G", "Em", "Am", "Dm", "G", "F", "G"]
CHORDS = CHORDS_A + CHORDS_A2 + CHORDS_B + CHORDS_A2

VOICING = {  # pad voicing, bass root, counter-melody tones
    "C": ((60, 64, 67), 48, (79, 76)),
    "G": ((59, 62, 67), 43, (74, 71)),
    "Am": ((57, 60, 64), 45, (72, 76)),
    "F": ((57, 60, 65), 41, (69, 72)),
    "Em": ((59, 64, 67), 40, (71, 79)),
    "Dm": ((57, 62, 65), 38, (74, 69)),
}


def section(bar):
    return ("A", "A2", "B", "A3")[bar // 8]


def make_table(harmonics, size=8192):
    t = [0.0] * size
    for h, a in harmonics:
        w = TWO_PI * h / size
        for i in range(size):
            t[i] += a * math.sin(w * i)
    p = peak(t)
    return [v / p for v in t]


class Music:
    def __init__(self):
        self.n = MUSIC_N
        self.left = array("d", bytes(8 * self.n))
        self.right = array("d", bytes(8 * self.n))
        self.send = array("d", bytes(8 * self.n))
        self.rng = random.Random(424242)
        self.cache = {}
        self.pad_table = make_table([(h, 1.0 / h ** 2) for h in range(1, 8)])

    # -- placing ----------------------------------------------------------
    def place(self, start, samples, gain, pan, send):
        """pan in [-1, 1]; equal-power; send = reverb amount."""
        ang = (pan + 1.0) * math.pi / 4.0
        gl, gr = math.cos(ang) * gain, math.sin(ang) * gain
        mix_at(self.left, start, samples, gl, wrap=True)
        mix_at(self.right, start, samples, gr, wrap=True)
        if send > 0:
            mix_at(self.send, start, samples, gain * send, wrap=True)

    def when(self, bar, beat, jitter_ms=0.0):
        t = bar * BAR + int(round(beat * BEAT))
        if jitter_ms:
            t += int(self.rng.uniform(-jitter_ms, jitter_ms) * SR / 1000.0)
        return t

    def cached(self, key, make):
        if key not in self.cache:
            self.cache[key] = make()
        return self.cache[key]

    # -- instruments ------------------------------------------------------
    def marimba(self, m):
        def make():
            f = midi_hz(m)
            tau = 0.32 * (523.25 / f) ** 0.5
            return damped_sines([(f, 1.0, tau), (f * 3.93, 0.22, tau * 0.22),
                                 (f * 9.2, 0.05, tau * 0.07),
                                 (f * 2.0, 0.04, tau * 0.5)],
                                min(2.0, 5.5 * tau), attack_ms=3.0)
        return self.cached(("mar", m), make)

    def glock(self, m):
        return self.cached(("glk", m), lambda: damped_sines(
            [(midi_hz(m), 1.0, 0.9), (midi_hz(m) * 2.76, 0.25, 0.25),
             (midi_hz(m) * 5.40, 0.08, 0.09)], 3.0, attack_ms=4.0))

    def pluck(self, m):
        def make():
            f = midi_hz(m)
            return damped_sines([(f, 1.0, 0.35), (2 * f, 0.45, 0.18),
                                 (3 * f, 0.20, 0.10), (4 * f, 0.10, 0.06)],
                                1.8, attack_ms=4.0)
        return self.cached(("plk", m), make)

    def bass(self, m, beats):
        def make():
            f = midi_hz(m)
            dur = beats * BEAT / SR
            n = secs(dur + 0.12)
            w = TWO_PI * f / SR
            att, rel = secs(0.012), secs(0.12)
            hold = n - rel
            out = []
            for i in range(n):
                e = 0.35 + 0.65 * math.exp(-i / (0.25 * SR))
                if i < att:
                    e *= 0.5 - 0.5 * math.cos(math.pi * i / att)
                if i >= hold:
                    e *= 0.5 + 0.5 * math.cos(math.pi * (i - hold) / rel)
                p = w * i
                out.append(e * (math.sin(p) + 0.28 * math.sin(2 * p)
                                + 0.08 * math.sin(3 * p)))
            return out
        return self.cached(("bass", m, beats), make)

    def pad_voice(self, m, beats, detune_cents):
        def make():
            f = midi_hz(m) * 2.0 ** (detune_cents / 1200.0)
            dur = beats * BEAT / SR
            att, rel = secs(0.35), secs(0.7)
            n = secs(dur) + rel
            hold = secs(dur)
            size = len(self.pad_table)
            inc = f * size / SR
            tab = self.pad_table
            mask = size - 1
            # random start phase (fixed seed) so stacked voices do not align
            seed = m * 1000 + int(beats * 10) + int(detune_cents)
            ph0 = random.Random(seed).random() * size
            out = [tab[int(ph0 + inc * i) & mask] for i in range(n)]
            for i in range(n):
                if i < att:
                    g = math.sin(0.5 * math.pi * i / att) ** 2
                elif i >= hold:
                    g = math.cos(0.5 * math.pi * min(1.0, (i - hold) / rel)) ** 2
                else:
                    g = 1.0
                out[i] *= g
            return out
        return self.cached(("pad", m, beats, detune_cents), make)

    def pad_chord(self, tones, beats, detune_cents):
        def make():
            voices = [self.pad_voice(m, beats, detune_cents) for m in tones]
            return [sum(v) for v in zip(*voices)]
        return self.cached(("chord", tones, beats, detune_cents), make)

    def shaker(self, variant):
        def make():
            rng = random.Random(5000 + variant)
            n = secs(0.09)
            x = biquad(noise(n + 1000, rng), "hp", 6500.0, 0.7)[1000:]
            x = biquad(x, "lp", 12000.0, 0.7)
            att = secs(0.006)
            out = []
            for i, v in enumerate(x):
                g = math.exp(-max(0, i - att) / (0.022 * SR))
                if i < att:
                    g *= i / att
                out.append(v * g)
            return normalize(out, 0.0)
        return self.cached(("shk", variant), make)

    def kick(self):
        return self.cached(("kick",), lambda: damped_sines(
            [(58.0, 1.0, 0.12)], 0.6, attack_ms=4.0, glide=(1.8, 0.03)))

    def tick(self):
        return self.cached(("tick",), lambda: damped_sines(
            [(1250.0, 1.0, 0.025), (1250.0 * 2.3, 0.3, 0.012)], 0.2,
            attack_ms=3.0))

    # -- arrangement ------------------------------------------------------
    def render(self):
        rng = self.rng
        for bar in range(NBARS):
            sec = section(bar)
            # melody
            mel_gain = 0.34
            for beat, dur, m in parse_bar(MELODY[bar]):
                v = 1.0 + rng.uniform(-0.08, 0.08)
                if beat == 0.0:
                    v *= 1.08
                self.place(self.when(bar, beat, 3.0), self.marimba(m),
                           mel_gain * v, -0.12, 0.35)
                if sec == "B":  # soft doubling an octave down gives B warmth
                    self.place(self.when(bar, beat, 3.0), self.marimba(m - 12),
                               mel_gain * 0.30 * v, 0.2, 0.4)
            chords = CHORDS[bar].split()
            half = 4.0 / len(chords)
            for ci, name in enumerate(chords):
                tones, root, counter = VOICING[name]
                b0 = ci * half
                # pad
                pad_gain = {"A": 0.060, "A2": 0.066, "B": 0.082, "A3": 0.070}[sec]
                for det, pan in ((-6.0, -0.55), (6.0, 0.55)):
                    self.place(self.when(bar, b0), self.pad_chord(tones, half, det),
                               pad_gain, pan, 0.5)
                # bass
                bass_gain = 0.29
                if sec == "A" and bar < 4:
                    pattern = [(0.0, half, 0)]
                elif half == 4.0:
                    pattern = [(0.0, 1.5, 0), (1.5, 0.5, 0), (2.0, 1.0, 7), (3.0, 1.0, 0)]
                else:
                    pattern = [(0.0, 1.5, 0), (1.5, 0.5, 7)]
                for pb, pd, iv in pattern:
                    m = root + iv
                    if m > 50:
                        m -= 12
                    self.place(self.when(bar, b0 + pb, 2.0), self.bass(m, pd),
                               bass_gain * (1.0 if pb == 0 else 0.8), 0.0, 0.08)
                # counter melody (bells) in the later A sections
                if sec in ("A2", "A3"):
                    step = half / 2.0 if half == 4.0 else half
                    seq = counter if half == 4.0 else counter[:1]
                    for k, m in enumerate(seq):
                        if bar % 8 == 7 and ci == len(chords) - 1 and k == 1:
                            continue
                        self.place(self.when(bar, b0 + k * step, 3.0),
                                   self.glock(m + 12), 0.060, 0.45, 0.6)
                # broken-chord pluck in B
                if sec == "B":
                    chord_tones = list(tones) + [tones[0] + 12]
                    order = [0, 1, 2, 3, 2, 1, 2, 1]
                    for k, idx in enumerate(order):
                        if k * 0.5 >= half:
                            break
                        self.place(self.when(bar, b0 + k * 0.5, 4.0),
                                   self.pluck(chord_tones[idx]),
                                   0.060 * (1.1 if k % 2 == 0 else 0.9), 0.5, 0.3)
            # percussion
            if not (sec == "A" and bar < 4):
                for e in range(8):
                    if sec == "A" and e % 2 == 0:
                        continue
                    g = 0.050 if e % 2 else 0.028
                    self.place(self.when(bar, e * 0.5, 2.0),
                               self.shaker(rng.randrange(6)), g, 0.35, 0.1)
            if sec in ("A2", "B", "A3"):
                for b in (0.0, 2.0):
                    self.place(self.when(bar, b), self.kick(), 0.30, 0.0, 0.0)
            if sec == "B":
                for b in (1.0, 3.0):
                    self.place(self.when(bar, b, 2.0), self.tick(), 0.035, -0.4, 0.3)
        return self.mixdown()

    # -- effects ----------------------------------------------------------
    def mixdown(self):
        n = self.n
        # the reverb first runs over the loop's last seconds, so the tail of
        # the loop end carries into its start
        warm = secs(4.0)
        send = onepole_lp(list(self.send[n - warm:]) + list(self.send), 4500.0)
        rev_l, rev_r = schroeder(array("d", send))
        wet = 0.22
        left = array("d", map(add, self.left, map(mul, rev_l[warm:], repeat(wet))))
        right = array("d", map(add, self.right, map(mul, rev_r[warm:], repeat(wet))))
        # gentle highpass at 30 Hz removes any DC / sub rumble (circular)
        left = circular_hp(left, 30.0)
        right = circular_hp(right, 30.0)
        p = max(peak(left), peak(right))
        g = db_to_amp(-6.0) / p
        return (array("d", map(mul, left, repeat(g))),
                array("d", map(mul, right, repeat(g))))


def circular_hp(x, fc):
    """One-pole highpass run twice around the loop so its state wraps."""
    a = math.exp(-TWO_PI * fc / SR)
    n = len(x)
    lp = 0.0
    for v in x[n - SR:]:             # warm-up on the loop's last second
        lp = (1 - a) * v + a * lp
    y = array("d", bytes(8 * n))
    for i, v in enumerate(x):
        lp = (1 - a) * v + a * lp
        y[i] = v - lp
    return y


def comb_block(x, d, g):
    """Feedback comb y[n] = x[n] + g*y[n-d], computed in blocks of d."""
    n = len(x)
    y = array("d", x[:d])
    for s in range(d, n, d):
        e = min(s + d, n)
        prev = y[s - d:e - d]
        y.extend(map(add, x[s:e], map(mul, prev, repeat(g))))
    return y


def allpass_block(x, d, g):
    """Schroeder allpass y[n] = -g*x[n] + x[n-d] + g*y[n-d], in blocks."""
    n = len(x)
    y = array("d", map(mul, x[:d], repeat(-g)))
    for s in range(d, n, d):
        e = min(s + d, n)
        a = map(mul, x[s:e], repeat(-g))
        b = x[s - d:e - d]
        c = map(mul, y[s - d:e - d], repeat(g))
        y.extend(map(add, map(add, a, b), c))
    return y


def schroeder(x):
    """Small Schroeder reverb: shared parallel combs, per-channel allpasses."""
    acc = None
    for d, g in ((1557, 0.80), (1617, 0.79), (1491, 0.78), (1422, 0.77)):
        c = comb_block(x, d, g)
        acc = c if acc is None else array("d", map(add, acc, c))
    acc = array("d", map(mul, acc, repeat(0.25)))
    outs = []
    for aps in ((225, 556), (341, 441)):
        y = acc
        for d in aps:
            y = allpass_block(y, d, 0.6)
        outs.append(y)
    return outs


# ---------------------------------------------------------------------------
# Output
# ---------------------------------------------------------------------------

def to_pcm16(samples):
    out = array("h", bytes(2 * len(samples)))
    for i, v in enumerate(samples):
        s = int(round(v * 32767.0))
        out[i] = 32767 if s > 32767 else (-32768 if s < -32768 else s)
    return out


def write_wav(path, channels):
    """channels: list of equally long float sequences (1 = mono, 2 = stereo)."""
    pcm = [to_pcm16(c) for c in channels]
    if len(pcm) == 1:
        data = pcm[0]
    else:
        data = array("h", bytes(2 * len(pcm[0]) * len(pcm)))
        for k, c in enumerate(pcm):
            data[k::len(pcm)] = c
    if sys.byteorder != "little":
        data.byteswap()
    with wave.open(path, "wb") as w:
        w.setnchannels(len(pcm))
        w.setsampwidth(2)
        w.setframerate(SR)
        w.writeframes(data.tobytes())


def describe(name, chans, loop):
    p = max(peak(c) for c in chans)
    r = math.sqrt(sum(rms(c) ** 2 for c in chans) / len(chans))
    line = "%-12s %6.2f s  peak %6.1f dBFS  rms %6.1f dBFS" % (
        name, len(chans[0]) / SR, amp_to_db(p), amp_to_db(r))
    if loop:
        jump = max(abs(c[-1] - c[0]) for c in chans)
        line += "  loop jump %.4f" % jump
    else:
        line += "  ends at %.4f" % max(abs(c[-1]) for c in chans)
    print(line)


SOUNDS = [
    ("Chalk", make_chalk, True),
    ("Scissors", make_scissors, True),
    ("Machine", make_machine, True),
    ("Spray", make_spray, False),
    ("Steam", make_steam, False),
    ("Camera", make_camera, False),
    ("Sparkle", make_sparkle, False),
    ("Tap", make_tap, False),
    ("Whoosh", make_whoosh, False),
    ("Pick", make_pick, False),
    ("Wiggle", make_wiggle, False),
]


def make_music(out_dir):
    left, right = Music().render()
    describe("Music", (left, right), True)
    tmp = tempfile.mkdtemp(prefix="threadly_music_")
    wav = os.path.join(tmp, "Music.wav")
    write_wav(wav, [left, right])
    oggenc = shutil.which("oggenc")
    if oggenc is None:
        print("oggenc not found (apt-get install vorbis-tools); Music.ogg not "
              "updated. Rendered WAV: " + wav)
        return
    dst = os.path.join(out_dir, "Music.ogg")
    subprocess.run([oggenc, "-Q", "-q", "4", "--serial", "1",
                    "-t", "Threadly Theme", "-o", dst, wav], check=True)
    shutil.rmtree(tmp)


def main():
    ap = argparse.ArgumentParser(description="Synthesise Threadly's sounds.")
    ap.add_argument("--out", default=DEFAULT_OUT, help="output folder")
    ap.add_argument("--only", default="", help="comma list, e.g. Tap,Music")
    args = ap.parse_args()
    only = {s.strip() for s in args.only.split(",") if s.strip()}
    os.makedirs(args.out, exist_ok=True)
    for name, make, loop in SOUNDS:
        if only and name not in only:
            continue
        x = make()
        describe(name, [x], loop)
        write_wav(os.path.join(args.out, name + ".wav"), [x])
    if not only or "Music" in only:
        make_music(args.out)


if __name__ == "__main__":
    main()
