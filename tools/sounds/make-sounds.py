#!/usr/bin/env python3
"""Synthesises the game's sound clips into content/sounds/ as 16-bit mono 22050 Hz WAV.

Python standard library only, every random draw seeded from the clip's name, so a rerun
writes byte-identical files. One clip per one-shot sound kind (file name = kind name),
one per keyed sound of the pooled sound service, and the looped bow-draw stretch sound of
the level-end climax. Clips whose name says they loop are made seamless: their end
cross-fades into their start, so a looping source never clicks.

Usage: tools/sounds/make-sounds.py [OUTPUT_DIR]
"""

import array
import math
import os
import random
import sys
import wave
import zlib

RATE = 22050
TAU = 2.0 * math.pi
MAX_RMS = 0.2


# ---------------------------------------------------------------- building blocks

def n_samples(seconds):
    return max(1, int(round(seconds * RATE)))


def silence(seconds):
    return [0.0] * n_samples(seconds)


def mix_into(dst, src, at=0.0, gain=1.0):
    """Adds src into dst starting at `at` seconds, growing dst when needed."""
    start = int(round(at * RATE))
    end = start + len(src)
    if end > len(dst):
        dst.extend([0.0] * (end - len(dst)))
    for i, v in enumerate(src):
        dst[start + i] += v * gain
    return dst


def lerp_exp(a, b, t):
    return a * (b / a) ** t


def tone(seconds, f0, f1=None, wave_kind="sine", sweep="exp", vibrato=(0.0, 0.0), duty=0.5):
    """An oscillator gliding from f0 to f1; vibrato = (rate Hz, depth as a frequency ratio)."""
    f1 = f0 if f1 is None else f1
    n = n_samples(seconds)
    out = [0.0] * n
    phase = 0.0
    vib_rate, vib_depth = vibrato
    for i in range(n):
        t = i / n
        f = lerp_exp(f0, f1, t) if sweep == "exp" else f0 + (f1 - f0) * t
        if vib_depth:
            f *= 1.0 + vib_depth * math.sin(TAU * vib_rate * i / RATE)
        phase = (phase + f / RATE) % 1.0
        if wave_kind == "sine":
            v = math.sin(TAU * phase)
        elif wave_kind == "square":
            v = 1.0 if phase < duty else -1.0
        elif wave_kind == "saw":
            v = 2.0 * phase - 1.0
        elif wave_kind == "triangle":
            v = 4.0 * abs(phase - 0.5) - 1.0
        else:
            raise ValueError(wave_kind)
        out[i] = v
    return out


def noise(seconds, rng):
    return [rng.uniform(-1.0, 1.0) for _ in range(n_samples(seconds))]


def svf(signal, cutoff, q=0.707, mode="low"):
    """State-variable filter (trapezoidal form: stable at any cutoff). `cutoff` is a number
    or a function of normalised time 0..1."""
    n = len(signal)
    k = 1.0 / q
    ic1 = ic2 = 0.0
    out = [0.0] * n
    fixed = not callable(cutoff)
    if fixed:
        g = math.tan(math.pi * min(cutoff, RATE * 0.49) / RATE)
    for i, v0 in enumerate(signal):
        if not fixed:
            g = math.tan(math.pi * min(max(cutoff(i / n), 20.0), RATE * 0.49) / RATE)
        a1 = 1.0 / (1.0 + g * (g + k))
        a2 = g * a1
        a3 = g * a2
        v3 = v0 - ic2
        v1 = a1 * ic1 + a2 * v3
        v2 = ic2 + a2 * ic1 + a3 * v3
        ic1 = 2.0 * v1 - ic1
        ic2 = 2.0 * v2 - ic2
        if mode == "low":
            out[i] = v2
        elif mode == "band":
            out[i] = v1
        else:
            out[i] = v0 - k * v1 - v2
    return out


def env_perc(signal, attack=0.003, decay=0.2, curve=1.0):
    """Fast attack, exponential decay: `decay` is the time to fall to about -60 dB."""
    a = max(1, n_samples(attack))
    rate = 6.9 / max(decay, 1e-3)
    out = [0.0] * len(signal)
    for i, v in enumerate(signal):
        if i < a:
            e = i / a
        else:
            e = math.exp(-rate * (i - a) / RATE) ** curve
        out[i] = v * e
    return out


def env_adsr(signal, attack=0.01, decay=0.05, sustain=0.7, release=0.1):
    n = len(signal)
    a, d, r = n_samples(attack), n_samples(decay), n_samples(release)
    out = [0.0] * n
    for i, v in enumerate(signal):
        if i < a:
            e = i / a
        elif i < a + d:
            e = 1.0 - (1.0 - sustain) * (i - a) / d
        else:
            e = sustain
        if i >= n - r:
            e *= max(0.0, (n - i) / r)
        out[i] = v * e
    return out


def gain(signal, g):
    return [v * g for v in signal]


def pluck(seconds, freq, rng, damping=0.996, brightness=0.5):
    """Plucked string (delay line with averaging), the bow's twang."""
    period = max(2, int(round(RATE / freq)))
    line = [rng.uniform(-1.0, 1.0) for _ in range(period)]
    # Pre-filter the excitation: a darker pluck for lower brightness.
    for _ in range(int((1.0 - brightness) * 4)):
        line = [(line[i] + line[i - 1]) * 0.5 for i in range(period)]
    out = [0.0] * n_samples(seconds)
    idx = 0
    for i in range(len(out)):
        nxt = (idx + 1) % period
        v = line[idx]
        line[idx] = damping * 0.5 * (v + line[nxt])
        out[i] = v
        idx = nxt
    return out


def bell(seconds, freq, partials=((1.0, 1.0), (2.0, 0.5), (3.0, 0.25), (4.2, 0.12)), decay=None):
    """Sum of decaying sine partials; higher partials fade faster."""
    decay = seconds if decay is None else decay
    out = [0.0] * n_samples(seconds)
    for ratio, amp in partials:
        p = env_perc(tone(seconds, freq * ratio), attack=0.002, decay=decay / ratio ** 0.5)
        mix_into(out, p, 0.0, amp)
    return out


def thud(seconds, f0, f1, rng, click=0.4, body=1.0, noise_cut=900.0):
    """Low pitched punch with a short noise transient: hits and impacts."""
    out = gain(env_perc(tone(seconds, f0, f1), attack=0.001, decay=seconds * 0.8), body)
    burst = env_perc(svf(noise(min(seconds, 0.06), rng), noise_cut), attack=0.0005, decay=0.04)
    return mix_into(out, burst, 0.0, click)


def whoosh(seconds, f0, f1, rng, q=1.5, attack=0.3):
    raw = noise(seconds, rng)
    band = svf(raw, lambda t: lerp_exp(f0, f1, t), q=q, mode="band")
    return env_adsr(band, attack=seconds * attack, decay=0.01, sustain=1.0, release=seconds * (1.0 - attack))


def notes(seq, wave_kind="square", duty=0.5, decay_scale=1.0, lowpass=None):
    """seq: (start s, length s, frequency Hz, amplitude) tuples, mixed into one clip."""
    out = []
    for start, length, freq, amp in seq:
        v = tone(length, freq, wave_kind=wave_kind, duty=duty)
        if lowpass:
            v = svf(v, lowpass)
        v = env_adsr(v, attack=0.004, decay=length * 0.3, sustain=0.55, release=length * 0.5 * decay_scale)
        mix_into(out, v, start, amp)
    return out


def hz(name):
    """Note name such as 'C5' or 'F#4' to frequency (A4 = 440 Hz)."""
    steps = {"C": -9, "D": -7, "E": -5, "F": -4, "G": -2, "A": 0, "B": 2}
    semis = steps[name[0]]
    rest = name[1:]
    if rest.startswith("#"):
        semis += 1
        rest = rest[1:]
    elif rest.startswith("b"):
        semis -= 1
        rest = rest[1:]
    return 440.0 * 2.0 ** ((semis + 12 * (int(rest) - 4)) / 12.0)


def make_loop(signal, crossfade):
    """Seamless loop: the last `crossfade` seconds are blended over the start and dropped."""
    c = n_samples(crossfade)
    body = signal[:-c]
    tail = signal[-c:]
    for i in range(c):
        t = i / c
        w_in = math.sin(0.5 * math.pi * t)
        w_out = math.cos(0.5 * math.pi * t)
        body[i] = body[i] * w_in + tail[i] * w_out
    return body


# ---------------------------------------------------------------- the clips

def bricks(rng, centre, grains, seconds=0.32):
    """A brick breaking: one crunch and a spray of smaller debris grains."""
    out = env_perc(svf(noise(seconds, rng), centre, q=1.2, mode="band"), attack=0.001, decay=seconds * 0.6)
    mix_into(out, thud(0.12, 160.0, 70.0, rng, click=0.2), 0.0, 0.8)
    for _ in range(grains):
        g = env_perc(svf(noise(0.03, rng), centre * rng.uniform(1.2, 2.5), q=3.0, mode="band"), 0.0005, 0.025)
        mix_into(out, g, rng.uniform(0.02, seconds * 0.8), rng.uniform(0.3, 0.7))
    return out


def s_splat(rng):
    out = env_perc(svf(noise(0.28, rng), lambda t: lerp_exp(2500.0, 250.0, t), q=0.9), 0.001, 0.22)
    return mix_into(out, env_perc(tone(0.2, 140.0, 45.0), 0.001, 0.15), 0.0, 0.9)


def s_button_default(rng):
    out = env_perc(tone(0.06, 900.0, 700.0), 0.001, 0.04)
    return mix_into(out, env_perc(svf(noise(0.01, rng), 3000.0), 0.0005, 0.008), 0.0, 0.3)


def s_strech(rng, f0, f1):
    # A creaking bowstring under tension: buzzy, low-passed, with a wooden tremolo.
    creak = tone(0.26, f0, f1, wave_kind="saw", vibrato=(28.0, 0.03))
    creak = svf(creak, 1400.0, q=2.0)
    return env_adsr(creak, attack=0.02, decay=0.05, sustain=0.8, release=0.12)


def s_strech_release(rng):
    out = gain(svf(pluck(0.6, 98.0, rng, damping=0.993, brightness=0.8), 4500.0), 0.9)
    mix_into(out, whoosh(0.35, 600.0, 3500.0, rng, q=1.2, attack=0.15), 0.02, 0.7)
    mix_into(out, thud(0.1, 220.0, 90.0, rng, click=0.6, body=0.5), 0.0, 0.6)
    return out


def s_bow_took(rng):
    out = thud(0.1, 320.0, 180.0, rng, click=0.5, body=0.6, noise_cut=2500.0)
    mix_into(out, bell(0.3, hz("A5"), decay=0.25), 0.05, 0.35)
    mix_into(out, bell(0.3, hz("E6"), decay=0.25), 0.11, 0.35)
    return out


def s_enemy_hit(rng):
    out = thud(0.18, 190.0, 55.0, rng, click=0.7, noise_cut=1800.0)
    return mix_into(out, env_perc(svf(noise(0.05, rng), 4000.0, mode="high"), 0.0005, 0.03), 0.0, 0.25)


def s_bow_release(rng):
    out = svf(pluck(0.35, 196.0, rng, damping=0.99, brightness=0.9), 5000.0)
    return mix_into(out, whoosh(0.22, 900.0, 4000.0, rng, q=1.0, attack=0.1), 0.01, 0.5)


def s_gate_collect(rng):
    out = bell(0.45, hz("E6"), decay=0.35)
    mix_into(out, bell(0.4, hz("B6"), decay=0.3), 0.07, 0.8)
    return out


def s_gate_collect_negative(rng):
    seq = [(0.0, 0.16, hz("E4"), 0.8), (0.14, 0.26, hz("B3"), 0.8)]
    out = notes(seq, wave_kind="square", duty=0.3, lowpass=1800.0)
    return mix_into(out, notes(seq, wave_kind="square", duty=0.3, lowpass=1800.0), 0.004, 0.4)


def s_dart_complete(rng):
    out = []
    for i, name in enumerate(("C6", "E6", "G6", "C7")):
        mix_into(out, bell(0.5 if i < 3 else 0.8, hz(name), decay=0.45), i * 0.08, 0.7)
    return out


def s_click1(rng):
    out = env_perc(tone(0.04, 2200.0, 1800.0, wave_kind="triangle"), 0.0005, 0.02)
    return mix_into(out, env_perc(svf(noise(0.01, rng), 5000.0, mode="high"), 0.0003, 0.006), 0.0, 0.4)


def s_level_complete(rng):
    lead = [(0.0, 0.12, hz("C5"), 0.6), (0.12, 0.12, hz("E5"), 0.6), (0.24, 0.12, hz("G5"), 0.6),
            (0.36, 0.18, hz("C6"), 0.7), (0.56, 0.12, hz("G5"), 0.5), (0.68, 0.7, hz("C6"), 0.7)]
    out = notes(lead, wave_kind="square", duty=0.25, lowpass=4000.0)
    chord = [(0.68, 0.7, hz(n), 0.25) for n in ("C4", "E4", "G4")]
    mix_into(out, notes(chord, wave_kind="triangle"), 0.0, 1.0)
    mix_into(out, bell(0.7, hz("C7"), decay=0.6), 0.68, 0.2)
    return out


def s_level_fail(rng):
    seq = [(0.0, 0.22, hz("G4"), 0.6), (0.22, 0.22, hz("F#4"), 0.6), (0.44, 0.22, hz("F4"), 0.6)]
    out = notes(seq, wave_kind="triangle")
    mix_into(out, notes(seq, wave_kind="square", duty=0.4, lowpass=900.0), 0.0, 0.35)
    last = env_adsr(tone(0.6, hz("E4"), hz("D4"), vibrato=(6.0, 0.02), wave_kind="triangle"), 0.01, 0.1, 0.7, 0.3)
    mix_into(out, last, 0.66, 0.7)
    return mix_into(out, svf(last, 700.0), 0.66, 0.6)


def s_gift_open(rng):
    out = env_perc(tone(0.06, 300.0, 900.0), 0.001, 0.05)
    for i, name in enumerate(("G5", "B5", "D6", "G6", "B6")):
        mix_into(out, bell(0.35, hz(name), decay=0.3), 0.04 + i * 0.05, 0.45)
    shimmer = env_adsr(svf(noise(0.5, rng), 7000.0, mode="high"), 0.05, 0.05, 0.6, 0.35)
    return mix_into(out, shimmer, 0.05, 0.12)


def s_money(rng):
    seq = [(0.0, 0.07, hz("B5"), 0.6), (0.07, 0.25, hz("E6"), 0.6)]
    return notes(seq, wave_kind="square", duty=0.5, lowpass=6000.0)


def s_gift_create(rng):
    out = env_perc(tone(0.08, 200.0, 700.0), 0.001, 0.06)  # merge pop
    mix_into(out, env_perc(svf(noise(0.02, rng), 2000.0), 0.0005, 0.015), 0.0, 0.3)
    return mix_into(out, bell(0.28, hz("D6"), decay=0.22), 0.04, 0.4)


def s_slot_fall(rng):
    out = gain(env_adsr(tone(0.45, 1600.0, 300.0, vibrato=(12.0, 0.01)), 0.01, 0.05, 0.8, 0.1), 0.35)
    return mix_into(out, thud(0.2, 140.0, 50.0, rng, click=0.6), 0.42, 1.0)


def s_slot_start(rng):
    out = []
    t, gap = 0.0, 0.09
    k = 0
    while t < 0.75:
        tick = thud(0.035, 1500.0 + 60.0 * k, 900.0, rng, click=0.5, body=0.7, noise_cut=4000.0)
        mix_into(out, tick, t, 0.6)
        t += gap
        gap = max(0.035, gap * 0.88)
        k += 1
    mix_into(out, gain(env_adsr(tone(0.8, 220.0, 440.0, wave_kind="saw"), 0.05, 0.1, 0.5, 0.2), 0.12), 0.0)
    return out


def s_slot_stop(rng):
    out = thud(0.15, 260.0, 110.0, rng, click=0.8, noise_cut=2500.0)
    return mix_into(out, bell(0.3, hz("A6"), decay=0.25), 0.03, 0.4)


def s_slot_buff_place(rng):
    out = gain(env_adsr(tone(0.3, 400.0, 1600.0, wave_kind="square", duty=0.25), 0.005, 0.05, 0.6, 0.1), 0.25)
    out = svf(out, 3500.0)
    for i, name in enumerate(("C6", "G6", "C7")):
        mix_into(out, bell(0.3, hz(name), decay=0.25), 0.12 + i * 0.06, 0.4)
    return out


def s_grid_arrow_move(rng):
    return whoosh(0.25, 500.0, 2800.0, rng, q=1.8, attack=0.35)


def s_grid_arrow_to_bow(rng):
    out = thud(0.08, 500.0, 250.0, rng, click=0.6, body=0.6, noise_cut=3000.0)
    return mix_into(out, env_perc(tone(0.06, 3200.0), 0.0005, 0.04), 0.025, 0.3)


def s_click2(rng):
    out = env_perc(tone(0.08, 520.0, 1300.0), 0.001, 0.06)
    return mix_into(out, env_perc(tone(0.05, 1300.0), 0.001, 0.03), 0.02, 0.3)


# keyed sounds of the pooled service

def s_laser(rng, f0, f1, seconds, cut0, cut1):
    saw = tone(seconds, f0, f1, wave_kind="saw", vibrato=(30.0, 0.01))
    return env_adsr(svf(saw, lambda t: lerp_exp(cut0, cut1, t), q=3.0), 0.01, 0.05, 0.8, seconds * 0.3)


def s_laser_idle(rng):
    # 1 s with whole-cycle frequencies: 110/165/220 Hz hum, 3 Hz beating.
    out = gain(tone(1.05, 110.0, wave_kind="saw"), 0.5)
    mix_into(out, tone(1.05, 165.0), 0.0, 0.3)
    mix_into(out, tone(1.05, 223.0), 0.0, 0.25)
    out = svf(out, 1200.0)
    return make_loop(out, 0.05)


def s_laser_snap(rng):
    out = env_perc(tone(0.15, 3200.0, 260.0, wave_kind="square", duty=0.3), 0.001, 0.12)
    return mix_into(svf(out, 5000.0), env_perc(svf(noise(0.03, rng), 5000.0, mode="high"), 0.0005, 0.02), 0.0, 0.4)


def s_laser_shoot(rng):
    return svf(env_perc(tone(0.2, 1800.0, 280.0, wave_kind="square", duty=0.5), 0.001, 0.18), 4500.0)


def s_laser_back(rng):
    return svf(env_adsr(tone(0.2, 300.0, 1500.0, wave_kind="square", duty=0.5), 0.01, 0.02, 0.7, 0.06), 4500.0)


def s_limb_hit(rng, f0, knock):
    out = thud(0.15, f0, f0 * 0.4, rng, click=0.5, noise_cut=1200.0)
    if knock:
        mix_into(out, env_perc(svf(noise(0.05, rng), 1800.0, q=4.0, mode="band"), 0.0005, 0.04), 0.0, 0.9)
    return out


def s_victory_level_end(rng):
    brass = [(0.0, 0.16, hz("G4"), 0.5), (0.16, 0.16, hz("C5"), 0.5), (0.32, 0.16, hz("E5"), 0.5),
             (0.48, 0.3, hz("G5"), 0.6), (0.8, 0.12, hz("E5"), 0.45), (0.92, 0.58, hz("G5"), 0.6)]
    out = notes(brass, wave_kind="saw", lowpass=2200.0)
    for n in ("C4", "G4", "C5", "E5"):
        mix_into(out, notes([(0.92, 0.58, hz(n), 0.18)], wave_kind="saw", lowpass=1500.0), 0.0)
    mix_into(out, thud(0.3, 90.0, 45.0, rng, click=0.2), 0.92, 0.6)
    return out


def s_jump(rng):
    return svf(env_adsr(tone(0.25, 220.0, 660.0, wave_kind="square", duty=0.4), 0.005, 0.05, 0.6, 0.12), 3000.0)


def s_land(rng):
    out = thud(0.2, 120.0, 45.0, rng, click=0.5, noise_cut=700.0)
    return mix_into(out, env_perc(svf(noise(0.2, rng), 1500.0), 0.005, 0.15), 0.0, 0.25)


def s_air(rng):
    return whoosh(0.5, 300.0, 1200.0, rng, q=0.8, attack=0.5)


def s_footstep(rng):
    return env_perc(svf(noise(0.08, rng), 900.0, q=1.2, mode="band"), 0.002, 0.05)


def s_get_hit(rng):
    out = svf(env_perc(tone(0.25, 500.0, 160.0, wave_kind="square", duty=0.35), 0.001, 0.22), 2000.0)
    return mix_into(out, thud(0.12, 170.0, 70.0, rng, click=0.6), 0.0, 0.7)


def s_fail(rng):
    seq = [(0.0, 0.5, 110.0, 0.5)]
    out = notes(seq, wave_kind="square", lowpass=1000.0)
    return mix_into(out, notes([(0.0, 0.5, 116.0, 0.5)], wave_kind="square", lowpass=1000.0), 0.0)


def s_hop(rng):
    return env_perc(tone(0.15, 350.0, 800.0, wave_kind="triangle"), 0.002, 0.12)


def s_explosion(rng):
    rumble = env_perc(svf(noise(1.0, rng), lambda t: lerp_exp(1800.0, 120.0, t), q=0.8), 0.004, 0.8)
    out = mix_into(rumble, thud(0.5, 90.0, 30.0, rng, click=0.8), 0.0, 1.0)
    for _ in range(6):
        crackle = env_perc(svf(noise(0.04, rng), 3000.0, mode="high"), 0.0005, 0.03)
        mix_into(out, crackle, rng.uniform(0.05, 0.5), rng.uniform(0.1, 0.3))
    return out


def s_crack(rng):
    out = []
    for i in range(4):
        burst = env_perc(svf(noise(0.05, rng), 2000.0 + 800.0 * i, mode="high"), 0.0003, 0.035)
        mix_into(out, burst, i * 0.035 + rng.uniform(0.0, 0.01), 1.0 - 0.18 * i)
    return mix_into(out, thud(0.12, 200.0, 90.0, rng, click=0.3, body=0.5), 0.0)


def s_positive(rng):
    out = bell(0.3, hz("C6"), decay=0.25)
    return mix_into(out, bell(0.3, hz("G6"), decay=0.28), 0.08, 0.9)


def s_unlock(rng):
    out = thud(0.06, 900.0, 600.0, rng, click=0.5, body=0.5, noise_cut=4000.0)
    mix_into(out, thud(0.06, 700.0, 450.0, rng, click=0.5, body=0.5, noise_cut=4000.0), 0.07)
    for i, name in enumerate(("E6", "A6", "C#7")):
        mix_into(out, bell(0.3, hz(name), decay=0.25), 0.16 + i * 0.06, 0.4)
    return out


def s_bar_loop(rng):
    # Eight soft ticks in exactly one second, so the loop keeps its beat.
    out = silence(1.0)
    for i in range(8):
        tick = env_perc(tone(0.06, 1200.0 if i % 2 == 0 else 1500.0, wave_kind="triangle"), 0.001, 0.04)
        mix_into(out, tick, i * 0.125, 0.5)
    mix_into(out, gain(tone(1.0, 220.0), 0.08), 0.0)
    return out[:n_samples(1.0)]


def s_click(rng):
    out = env_perc(tone(0.05, 1400.0, 1100.0), 0.0005, 0.03)
    return mix_into(out, env_perc(svf(noise(0.008, rng), 4000.0), 0.0003, 0.006), 0.0, 0.35)


def s_open(rng):
    out = s_strech(rng, 260.0, 380.0)
    return mix_into(out, env_perc(tone(0.08, 400.0, 1000.0), 0.001, 0.06), 0.2, 0.6)


def s_close(rng):
    out = thud(0.22, 240.0, 80.0, rng, click=0.7, noise_cut=1500.0)
    return mix_into(out, env_perc(tone(0.06, 800.0, 500.0), 0.001, 0.04), 0.0, 0.25)


def s_progress(rng):
    return env_perc(tone(0.2, 600.0, 1200.0, wave_kind="triangle"), 0.003, 0.15)


def s_missile(rng):
    out = whoosh(0.8, 200.0, 2500.0, rng, q=0.9, attack=0.2)
    mix_into(out, gain(env_adsr(tone(0.8, 300.0, 900.0, wave_kind="saw"), 0.05, 0.1, 0.6, 0.4), 0.12), 0.0)
    return mix_into(out, thud(0.15, 150.0, 60.0, rng, click=0.6), 0.0, 0.6)


def s_boss_kill(rng):
    out = s_explosion(rng)
    mix_into(out, gain(env_adsr(tone(0.7, 800.0, 120.0, wave_kind="square", duty=0.3), 0.01, 0.1, 0.6, 0.3), 0.2), 0.05)
    chord = [(0.75, 0.75, hz(n), 0.2) for n in ("C5", "E5", "G5", "C6")]
    mix_into(out, notes(chord, wave_kind="triangle"), 0.0)
    mix_into(out, bell(0.75, hz("C7"), decay=0.6), 0.75, 0.25)
    return out


def s_crystal(rng):
    glass = ((1.0, 1.0), (2.76, 0.5), (5.4, 0.3), (8.9, 0.15))
    out = bell(0.6, hz("E6"), partials=glass, decay=0.5)
    return mix_into(out, bell(0.5, hz("B6"), partials=glass, decay=0.4), 0.06, 0.6)


def s_prize(rng):
    seq = [(0.0, 0.08, hz("E6"), 0.5), (0.08, 0.08, hz("G6"), 0.5), (0.16, 0.3, hz("C7"), 0.5)]
    return notes(seq, wave_kind="square", duty=0.5, lowpass=6000.0)


def s_prize_big(rng):
    names = ("C6", "E6", "G6", "C7", "E7", "G7")
    seq = [(i * 0.08, 0.12 if i < 5 else 0.6, hz(n), 0.45) for i, n in enumerate(names)]
    out = notes(seq, wave_kind="square", duty=0.5, lowpass=6000.0)
    shimmer = env_adsr(svf(noise(0.9, rng), 7000.0, mode="high"), 0.1, 0.1, 0.5, 0.5)
    mix_into(out, shimmer, 0.3, 0.1)
    return mix_into(out, bell(0.8, hz("C6"), decay=0.7), 0.4, 0.4)


def s_saber_swipe_loop(rng):
    # Hum at whole-cycle frequencies with a 2.5 Hz swell: 0.8 s holds exactly two swells.
    n = n_samples(0.85)
    hum = tone(0.85, 120.0, wave_kind="saw")
    mix_into(hum, tone(0.85, 240.0), 0.0, 0.5)
    hum = svf(hum, 900.0)
    out = [hum[i] * (0.6 + 0.4 * math.sin(TAU * 2.5 * i / RATE)) for i in range(n)]
    return make_loop(out, 0.05)


def s_saber_cut(rng):
    out = whoosh(0.25, 800.0, 4000.0, rng, q=1.5, attack=0.4)
    return mix_into(out, env_perc(tone(0.2, 2000.0, 400.0, wave_kind="saw"), 0.001, 0.15), 0.1, 0.3)


def s_fire_hydrant_loop(rng):
    spray = svf(noise(1.1, rng), 3500.0, q=0.7, mode="band")
    hiss = svf(noise(1.1, rng), 6000.0, mode="high")
    out = [a + 0.4 * b for a, b in zip(spray, hiss)]
    return make_loop(out, 0.1)


def s_revive(rng):
    names = ("C5", "E5", "G5", "B5", "D6", "G6")
    out = []
    for i, n in enumerate(names):
        mix_into(out, bell(0.5, hz(n), decay=0.45), i * 0.07, 0.4)
    pad = env_adsr(tone(1.0, hz("G4"), wave_kind="triangle", vibrato=(5.0, 0.004)), 0.3, 0.1, 0.6, 0.4)
    mix_into(out, pad, 0.0, 0.35)
    shimmer = env_adsr(svf(noise(0.8, rng), 7000.0, mode="high"), 0.2, 0.1, 0.5, 0.4)
    return mix_into(out, shimmer, 0.15, 0.1)


def s_climax_strech_loop(rng):
    # The bow held at full draw: a string creak with a slow (2 Hz) strain, whole-cycle
    # frequencies over 1 s so the loop has no seam.
    n = n_samples(1.05)
    creak = svf(tone(1.05, 150.0, wave_kind="saw", vibrato=(23.0, 0.02)), 1100.0, q=2.5)
    grit = svf(noise(1.05, rng), 2500.0, q=1.5, mode="band")
    out = [(creak[i] + 0.25 * grit[i]) * (0.75 + 0.25 * math.sin(TAU * 2.0 * i / RATE)) for i in range(n)]
    return make_loop(out, 0.05)


# name -> (maker, peak level, loops)
CLIPS = {
    # one-shot sound kinds
    "Splat": (s_splat, 0.85, False),
    "ButtonDefault": (s_button_default, 0.6, False),
    "StrechAdd": (lambda r: s_strech(r, 180.0, 300.0), 0.6, False),
    "StrechSubstract": (lambda r: s_strech(r, 300.0, 180.0), 0.6, False),
    "StrechRelease": (s_strech_release, 0.9, False),
    "Brick1": (lambda r: bricks(r, 700.0, 3), 0.8, False),
    "Brick4": (lambda r: bricks(r, 900.0, 4), 0.8, False),
    "Brick5": (lambda r: bricks(r, 1100.0, 5), 0.8, False),
    "Brick7": (lambda r: bricks(r, 1300.0, 6), 0.8, False),
    "Brick8": (lambda r: bricks(r, 1500.0, 7), 0.8, False),
    "BrickAll": (lambda r: bricks(r, 800.0, 18, seconds=0.6), 0.9, False),
    "BowTook": (s_bow_took, 0.75, False),
    "EnemyHit1": (s_enemy_hit, 0.85, False),
    "BowRelease": (s_bow_release, 0.8, False),
    "GateCollect": (s_gate_collect, 0.75, False),
    "GateCollectNegative": (s_gate_collect_negative, 0.7, False),
    "DartComplete": (s_dart_complete, 0.8, False),
    "Click1": (s_click1, 0.55, False),
    "LevelComplete": (s_level_complete, 0.85, False),
    "LevelFail": (s_level_fail, 0.8, False),
    "GiftOpen": (s_gift_open, 0.75, False),
    "MoneyCollectFromChest": (s_money, 0.6, False),
    "GiftCreate": (s_gift_create, 0.7, False),
    "SlotMachineFall": (s_slot_fall, 0.8, False),
    "SlotMachineStart": (s_slot_start, 0.7, False),
    "SlotStop": (s_slot_stop, 0.75, False),
    "SlotBuffPlace": (s_slot_buff_place, 0.75, False),
    "GridArrowMove": (s_grid_arrow_move, 0.6, False),
    "GridArrowToBow": (s_grid_arrow_to_bow, 0.7, False),
    "Click2": (s_click2, 0.6, False),
    # the bow-draw sound held through the level-end climax
    "ClimaxStrechLoop": (s_climax_strech_loop, 0.5, True),
    # keyed sounds of the pooled sound service
    "LaserActivate": (lambda r: s_laser(r, 80.0, 220.0, 0.4, 300.0, 3000.0), 0.7, False),
    "LaserDeactivate": (lambda r: s_laser(r, 220.0, 70.0, 0.4, 3000.0, 250.0), 0.7, False),
    "LaserIdle": (s_laser_idle, 0.45, True),
    "LaserSnap": (s_laser_snap, 0.75, False),
    "LaserShoot": (s_laser_shoot, 0.7, False),
    "LaserBack": (s_laser_back, 0.65, False),
    "LimbLimbHit": (lambda r: s_limb_hit(r, 150.0, False), 0.8, False),
    "ObjLimbHit": (lambda r: s_limb_hit(r, 180.0, True), 0.8, False),
    "VictoryLevelEnd": (s_victory_level_end, 0.85, False),
    "Jump": (s_jump, 0.6, False),
    "Land": (s_land, 0.75, False),
    "Air": (s_air, 0.6, False),
    "FootStep": (s_footstep, 0.5, False),
    "GetHit": (s_get_hit, 0.8, False),
    "Fail": (s_fail, 0.7, False),
    "Hop": (s_hop, 0.6, False),
    "Explosion": (s_explosion, 0.9, False),
    "Crack": (s_crack, 0.8, False),
    "Positive": (s_positive, 0.7, False),
    "Unlock": (s_unlock, 0.75, False),
    "BarLoop": (s_bar_loop, 0.45, True),
    "Click": (s_click, 0.55, False),
    "Open": (s_open, 0.65, False),
    "Close": (s_close, 0.75, False),
    "Progress": (s_progress, 0.55, False),
    "Missile": (s_missile, 0.8, False),
    "BossKill": (s_boss_kill, 0.9, False),
    "Crystal": (s_crystal, 0.7, False),
    "Prize": (s_prize, 0.6, False),
    "PrizeBig": (s_prize_big, 0.7, False),
    "SaberSwipeLoop": (s_saber_swipe_loop, 0.5, True),
    "SaberCut": (s_saber_cut, 0.75, False),
    "FireHydrantLooped": (s_fire_hydrant_loop, 0.45, True),
    "ReviveSound": (s_revive, 0.75, False),
}


# ---------------------------------------------------------------- output

def finish(signal, peak, loops):
    # Remove DC so fades and loops do not thump.
    mean = sum(signal) / len(signal)
    out = [v - mean for v in signal]
    if not loops:
        # Short fade-in and fade-out so no clip starts or ends on a step.
        fi, fo = n_samples(0.002), n_samples(0.01)
        for i in range(min(fi, len(out))):
            out[i] *= i / fi
        for i in range(min(fo, len(out))):
            out[-1 - i] *= i / fo
        # Trim trailing near-silence.
        end = len(out)
        while end > 1 and abs(out[end - 1]) < 1e-4:
            end -= 1
        out = out[:end]
    top = max(abs(v) for v in out) or 1.0
    scale = peak / top
    # Peak alone lets dense square-wave clips sound far louder than plucks and bells:
    # cap the average level too.
    rms = math.sqrt(sum(v * v for v in out) / len(out)) * scale
    if rms > MAX_RMS:
        scale *= MAX_RMS / rms
    return [v * scale for v in out]


def write_wav(path, signal):
    pcm = array.array("h", (max(-32767, min(32767, int(round(v * 32767.0)))) for v in signal))
    if sys.byteorder == "big":
        pcm.byteswap()
    with wave.open(path, "wb") as w:
        w.setnchannels(1)
        w.setsampwidth(2)
        w.setframerate(RATE)
        w.writeframes(pcm.tobytes())


def main():
    here = os.path.dirname(os.path.abspath(__file__))
    out_dir = sys.argv[1] if len(sys.argv) > 1 else os.path.join(here, "..", "..", "content", "sounds")
    os.makedirs(out_dir, exist_ok=True)
    total = 0
    for name, (maker, peak, loops) in CLIPS.items():
        rng = random.Random(zlib.crc32(name.encode("ascii")))
        signal = finish(maker(rng), peak, loops)
        path = os.path.join(out_dir, name + ".wav")
        write_wav(path, signal)
        size = os.path.getsize(path)
        total += size
        print("%-24s %5.2f s %7d bytes%s" % (name, len(signal) / RATE, size, "  (loop)" if loops else ""))
    print("%d clips, %d bytes" % (len(CLIPS), total))


if __name__ == "__main__":
    main()
