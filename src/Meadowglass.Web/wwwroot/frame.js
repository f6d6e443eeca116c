"use strict";
// Reads the host's binary frame messages; each is a delta against the one before (see FrameEncoder). Frame numbers
// count display frames; an item may come with a motion that the page carries on frame by frame (pose).
class FrameDecoder {
  constructor() {
    this.reset();
  }

  reset() {
    this.items = [];
    this.strings = [null];
    this.view = { cx: 0, cy: 0, ortho: 960 };
    this.frame = 0;
    this.moving = false;
  }

  // Returns false (and keeps the last frame) for a message it cannot read.
  decode(buffer) {
    const v = new DataView(buffer);
    let p = 0;
    const u8 = () => v.getUint8(p++);
    const u16 = () => { const x = v.getUint16(p, true); p += 2; return x; };
    const u32 = () => { const x = v.getUint32(p, true); p += 4; return x; };
    const be32 = () => { const x = v.getUint32(p, false); p += 4; return x; };
    const f32 = () => { const x = v.getFloat32(p, true); p += 4; return x; };
    const varint = () => {
      let x = 0, shift = 0, b;
      do { b = u8(); x += (b & 0x7f) * Math.pow(2, shift); shift += 7; } while (b & 0x80);
      return x;
    };
    const text = new TextDecoder();
    try {
      if (u8() !== 1) return false;
      const flags = u8();
      const frame = u32();
      const key = (flags & 1) !== 0;
      if (!key && frame - varint() !== this.frame) return false;
      let view = this.view;
      if (flags & 2) view = { cx: f32(), cy: f32(), ortho: f32() };
      const count = varint();
      const strings = key ? [null] : this.strings.slice();
      const added = varint();
      for (let i = 0; i < added; i++) {
        const n = varint();
        strings.push(text.decode(new Uint8Array(buffer, p, n)));
        p += n;
      }
      const str = () => {
        const id = varint();
        if (id >= strings.length) throw new Error("unknown string " + id);
        return strings[id];
      };
      const prev = key ? [] : this.items;
      const items = new Array(count);
      let lastBase = -1;
      let i = 0;
      while (i < count) {
        let mask = u8();
        if (mask === 0) {
          const run = varint();
          for (let r = 0; r < run; r++) {
            const b = ++lastBase;
            if (b >= prev.length || i >= count) throw new Error("run past the end");
            items[i++] = prev[b];
          }
          continue;
        }
        let b = lastBase + 1;
        if (mask & 64) b = varint() - 1;
        let it;
        if (b >= 0) {
          if (b >= prev.length) throw new Error("base past the end");
          it = Object.assign({}, prev[b]);
          lastBase = b;
        } else {
          it = FrameDecoder.blank();
        }
        // A written item stands still unless a motion comes with it, from this frame on.
        it.motion = null;
        it.written = frame;
        let moves = false;
        if (mask & 1) {
          it.kind = u8();
          const f = u8();
          it.flipX = (f & 1) !== 0;
          it.flipY = (f & 2) !== 0;
          it.gradient = (f & 4) !== 0;
          it.bevel = (f & 8) !== 0;
          it.fill = (f >> 4) & 7;
          moves = (f & 128) !== 0;
        }
        if (mask & 2) it.m = [f32(), f32(), f32(), f32(), f32(), f32()];
        // Only moved: the base's linear part with a new translation (a new array, the base keeps its own).
        else if (mask & 128) it.m = [it.m[0], it.m[1], it.m[2], it.m[3], f32(), f32()];
        if (mask & 4) {
          it.w = f32(); it.h = f32(); it.px = f32(); it.py = f32();
          it.clip = u8() ? [f32(), f32(), f32(), f32()] : null;
        }
        if (mask & 8) it.color = be32();
        if (mask & 16) { it.sprite = str(); it.fillAmount = u16() / 65535; it.grey = u8() / 255; }
        if (mask & 32) {
          it.text = str(); it.runs = str(); it.font = str(); it.size = f32(); it.lineHeight = f32(); it.align = u8();
          it.gradTop = be32(); it.gradBottom = be32(); it.bevelHigh = be32(); it.bevelShadow = be32();
        }
        if (moves) {
          const parts = u8();
          const mo = { parts, x: 0, y: 0, turn: 0, growth: 0, alpha: 0, alphaStep: 0 };
          if (parts & 1) { mo.x = f32(); mo.y = f32(); }
          if (parts & 2) mo.turn = f32();
          if (parts & 8) mo.growth = f32();
          if (parts & 4) { mo.alpha = f32(); mo.alphaStep = f32(); }
          it.motion = mo;
        }
        items[i++] = it;
      }
      if (p !== buffer.byteLength) throw new Error("trailing bytes");
      this.items = items;
      this.moving = items.some((it) => it.motion);
      this.strings = strings;
      this.view = view;
      this.frame = frame;
      return true;
    } catch (e) {
      console.warn("Frame dropped:", e.message);
      return false;
    }
  }

  // The item's transform and alpha (0-255) at display frame n, its motion carried on from the frame it was written in,
  // in single precision as the host reckons it (FrameEncoder.PoseAt).
  static pose(it, n) {
    const mo = it.motion;
    if (!mo) return { m: it.m, alpha: it.color & 0xff };
    const f = Math.fround;
    const k = n - it.written;
    let m = it.m;
    if (mo.parts & 11) {
      m = m.slice();
      if (mo.parts & 1) { m[4] = f(m[4] + f(k * mo.x)); m[5] = f(m[5] + f(k * mo.y)); }
      if (mo.parts & 10) {
        const turn = k * mo.turn, grow = 1 + k * mo.growth, c = Math.cos(turn) * grow, s = Math.sin(turn) * grow;
        const [a, b, d, e] = it.m;
        m[0] = f(a * c - b * s); m[1] = f(a * s + b * c);
        m[2] = f(d * c - e * s); m[3] = f(d * s + e * c);
      }
    }
    let alpha = it.color & 0xff;
    if (mo.parts & 4) alpha = Math.min(255, Math.max(0, Math.floor(f(f(mo.alpha + f(k * mo.alphaStep)) + 0.5))));
    return { m, alpha };
  }

  static blank() {
    return {
      kind: 0, flipX: false, flipY: false, gradient: false, bevel: false, fill: 0,
      m: [1, 0, 0, 1, 0, 0], w: 0, h: 0, px: 0.5, py: 0.5, clip: null, color: 0xffffffff,
      sprite: null, fillAmount: 1, grey: 0,
      text: null, runs: null, font: null, size: 0, lineHeight: 0, align: 0, gradTop: 0, gradBottom: 0, bevelHigh: 0, bevelShadow: 0,
    };
  }
}

// A host at rest steps several display frames in one wake and sends their frames and notices in one message
// (BurstMessage). Its entries wait here, in the order sent, each for its own frame's time: the wake's first frame at
// the message's arrival, each frame after it a display frame later.
class FrameQueue {
  constructor(frameMs) {
    this.frameMs = frameMs;
    this.waiting = [];
  }

  // The entries of a burst message ({ ahead, frame: ArrayBuffer } or { ahead, notice: string }), or null for one it cannot read.
  static entries(buffer) {
    const bytes = new Uint8Array(buffer);
    let p = 0;
    const varint = () => {
      let x = 0, shift = 0, b;
      do {
        if (p >= bytes.length) throw new Error("past the end");
        b = bytes[p++]; x += (b & 0x7f) * Math.pow(2, shift); shift += 7;
      } while (b & 0x80);
      return x;
    };
    try {
      if (bytes[p++] !== 2) return null;
      const count = varint();
      const out = [];
      const text = new TextDecoder();
      for (let i = 0; i < count; i++) {
        const ahead = varint();
        if (out.length && ahead < out[out.length - 1].ahead) throw new Error("out of order");
        const kind = bytes[p++];
        const n = varint();
        if (p + n > bytes.length) throw new Error("past the end");
        const data = bytes.slice(p, p + n);
        p += n;
        if (kind === 1) out.push({ ahead, frame: data.buffer });
        else if (kind === 2) out.push({ ahead, notice: text.decode(data) });
        else throw new Error("unknown entry " + kind);
      }
      if (p !== bytes.length) throw new Error("trailing bytes");
      return out;
    } catch (e) {
      console.warn("Burst dropped:", e.message);
      return null;
    }
  }

  // A burst arriving at now (ms): each entry gets its time, behind whatever still waits.
  push(entries, now) {
    for (const e of entries) this.waiting.push(Object.assign({ at: now + e.ahead * this.frameMs }, e));
  }

  // The entries whose time has come by now, in order, taken out; a frame within half a frame of its time shows in
  // the picture drawn now, as frames carried on by their motions round to the nearest.
  due(now) {
    let n = 0;
    while (n < this.waiting.length && this.waiting[n].at - this.frameMs / 2 <= now) n++;
    return this.waiting.splice(0, n);
  }

  // Everything that waits, taken out: a message that comes after them goes after them.
  all() {
    return this.waiting.splice(0);
  }

  // A frame refused: the frames behind it build on it and are dropped too (the host sends a key frame); notices stay.
  dropFrames() {
    this.waiting = this.waiting.filter((e) => !e.frame);
  }
}
