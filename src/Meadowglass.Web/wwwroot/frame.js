"use strict";
// Reads the host's binary frame messages; each is a delta against the one before (see FrameEncoder).
class FrameDecoder {
  constructor() {
    this.reset();
  }

  reset() {
    this.items = [];
    this.strings = [null];
    this.view = { cx: 0, cy: 0, ortho: 960 };
    this.frame = 0;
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
      if (!key && frame !== this.frame + 1) return false;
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
        if (mask & 1) {
          it.kind = u8();
          const f = u8();
          it.flipX = (f & 1) !== 0;
          it.flipY = (f & 2) !== 0;
          it.gradient = (f & 4) !== 0;
          it.bevel = (f & 8) !== 0;
          it.fill = (f >> 4) & 7;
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
        items[i++] = it;
      }
      if (p !== buffer.byteLength) throw new Error("trailing bytes");
      this.items = items;
      this.strings = strings;
      this.view = view;
      this.frame = frame;
      return true;
    } catch (e) {
      console.warn("Frame dropped:", e.message);
      return false;
    }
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
