"use strict";
// The Meadowglass web player: draws the frames the host streams and sends the player's input back.
(() => {
  const W = 1080, H = 1920;
  const canvas = document.getElementById("screen");
  const ctx = canvas.getContext("2d");
  const statusBox = document.getElementById("status");
  const decoder = new FrameDecoder();
  // frameDrawn and imagesPendingAtDraw let a test wait until the page shows a frame with all its pictures.
  const state = { framesDecoded: 0, framesDrawn: 0, framesRefused: 0, connected: false, decoder,
    frameDrawn: 0, imagesPending: 0, imagesPendingAtDraw: 0 };
  window.meadowglass = state;

  let socket = null;
  let dirty = true;
  let fontFamilies = {};
  const facesAsked = new Set();
  state.facesPending = 0;
  state.facesFailed = 0;

  // The game measures text with these same font files; a text is drawn again once its face has loaded.
  function loadFaces(names) {
    for (const name of names || []) {
      if (facesAsked.has(name) || typeof FontFace === "undefined") continue;
      facesAsked.add(name);
      state.facesPending++;
      const face = new FontFace(name, `url(/res/font/${encodeURIComponent(name)})`);
      face.load()
        .then((f) => { document.fonts.add(f); })
        .catch((e) => { state.facesFailed++; console.warn("Font face not loaded:", name, e && e.message); })
        .finally(() => { state.facesPending--; dirty = true; });
    }
  }

  // ------------------------------------------------------------ layout: fit and letterbox

  // The game's screen fits below the page's bar, so the page's controls never cover it.
  function fit() {
    const top = document.getElementById("bar").offsetHeight;
    const room = Math.max(1, window.innerHeight - top);
    const scale = Math.min(window.innerWidth / W, room / H);
    const w = Math.floor(W * scale), h = Math.floor(H * scale);
    canvas.style.width = w + "px";
    canvas.style.height = h + "px";
    canvas.style.left = Math.floor((window.innerWidth - w) / 2) + "px";
    canvas.style.top = top + Math.floor((room - h) / 2) + "px";
  }
  window.addEventListener("resize", fit);
  fit();

  // ------------------------------------------------------------ connection

  function send(msg) {
    if (socket && socket.readyState === WebSocket.OPEN) socket.send(JSON.stringify(msg));
  }

  // A passing notice (seconds > 0) goes by itself or on a tap; a lasting one (the connection's) stays until replaced.
  let statusTimer = 0;
  function setStatus(text, seconds) {
    clearTimeout(statusTimer);
    statusTimer = 0;
    statusBox.textContent = text;
    statusBox.hidden = !text;
    statusBox.dataset.passing = seconds > 0 ? "1" : "";
    if (text && seconds > 0) statusTimer = setTimeout(() => setStatus(""), seconds * 1000);
  }
  window.addEventListener("pointerdown", () => { if (statusBox.dataset.passing) setStatus(""); }, true);

  function connect() {
    const url = (location.protocol === "https:" ? "wss://" : "ws://") + location.host + "/ws";
    socket = new WebSocket(url);
    socket.binaryType = "arraybuffer";
    socket.onopen = () => {
      state.connected = true;
      setStatus("");
      send({ t: "focus", v: document.hasFocus() });
      send({ t: "pause", v: document.hidden });
    };
    socket.onmessage = (e) => {
      const now = performance.now();
      // What still waits of a burst goes first: messages are shown in the order sent.
      apply(queue.all(), now);
      if (typeof e.data === "string") { onNotice(e.data); return; }
      if (e.data.byteLength > 0 && new Uint8Array(e.data)[0] === 2) {
        const entries = FrameQueue.entries(e.data);
        if (!entries) { refused(); return; }
        queue.push(entries, now);
        apply(queue.due(now), now);
        return;
      }
      showFrame(e.data, now);
    };
    socket.onclose = (e) => {
      queue.all();
      state.connected = false;
      stopAllSounds();
      if (e.reason) { setStatus(e.reason); return; }
      setStatus("Connection lost; reconnecting…");
      setTimeout(connect, 1000);
    };
  }

  // Frames and notices of a burst that wait for their frame's time.
  const queue = new FrameQueue(1000 / 60);
  state.queue = queue;

  function refused() {
    state.framesRefused++;
    queue.dropFrames();
    send({ t: "resync" });
  }

  // A frame shown from its time (or now, if that is earlier): what it carries on moves on from then.
  function showFrame(buffer, at) {
    if (decoder.decode(buffer)) {
      arrivedAt = at;
      state.framesDecoded++;
      dirty = true;
    } else {
      refused();
    }
  }

  function apply(entries, now) {
    for (const e of entries) {
      if (e.frame) showFrame(e.frame, Math.min(e.at, now));
      else onNotice(e.notice);
    }
  }

  // ------------------------------------------------------------ drawing

  const images = new Map();
  const tinted = new Map();

  function spriteUrl(name) {
    return "res/sprite/" + name.split("/").map(encodeURIComponent).join("/");
  }

  function image(name) {
    let e = images.get(name);
    if (!e) {
      e = { img: new Image(), ready: false };
      state.imagesPending++;
      e.img.onload = () => { e.ready = true; dirty = true; state.imagesPending--; };
      e.img.onerror = () => { console.warn("Sprite not found:", name); state.imagesPending--; dirty = true; };
      e.img.src = spriteUrl(name);
      images.set(name, e);
    }
    return e.ready ? e.img : null;
  }

  function rgba(c, alphaScale) {
    const a = ((c & 0xff) / 255) * (alphaScale === undefined ? 1 : alphaScale);
    return `rgba(${c >>> 24},${(c >>> 16) & 0xff},${(c >>> 8) & 0xff},${a})`;
  }

  // Multiplies a sprite by a colour, cached, since canvas has no per-draw tint.
  function tint(name, img, c) {
    const rgb = c >>> 8;
    if (rgb === 0xffffff) return img;
    const key = name + "|" + rgb;
    let t = tinted.get(key);
    if (!t) {
      if (tinted.size > 512) tinted.clear();
      t = document.createElement("canvas");
      t.width = img.naturalWidth || img.width || 1;
      t.height = img.naturalHeight || img.height || 1;
      const g = t.getContext("2d");
      g.drawImage(img, 0, 0, t.width, t.height);
      g.globalCompositeOperation = "multiply";
      g.fillStyle = rgba(c | 0xff, 1);
      g.fillRect(0, 0, t.width, t.height);
      g.globalCompositeOperation = "destination-in";
      g.drawImage(img, 0, 0, t.width, t.height);
      tinted.set(key, t);
    }
    return t;
  }

  function place(it) {
    const v = decoder.view;
    const k = (H / 2) / (v.ortho || 960);
    const m = it.m;
    // World is y up around the camera; the canvas is y down from its top left.
    ctx.setTransform(k * m[0], -k * m[1], -k * m[2], k * m[3], k * (m[4] - v.cx) + W / 2, H / 2 - k * (m[5] - v.cy));
  }

  function drawSprite(it, x0, y0) {
    const fill = it.fillAmount;
    if (it.fill !== 0 && fill <= 0) return;
    ctx.save();
    if (it.fill !== 0 && fill < 1) {
      ctx.beginPath();
      if (it.fill === 1) ctx.rect(x0, y0, it.w * fill, it.h);
      else if (it.fill === 2) ctx.rect(x0, y0 + it.h * (1 - fill), it.w, it.h * fill);
      else if (it.fill === 4) ctx.rect(x0 + it.w * (1 - fill), y0, it.w * fill, it.h);
      else {
        const cx = x0 + it.w / 2, cy = y0 + it.h / 2, r = Math.hypot(it.w, it.h);
        ctx.moveTo(cx, cy);
        ctx.arc(cx, cy, r, -Math.PI / 2, -Math.PI / 2 + Math.PI * 2 * fill);
        ctx.closePath();
      }
      ctx.clip();
    }
    if (it.flipX || it.flipY) {
      ctx.translate(x0 + it.w / 2, y0 + it.h / 2);
      ctx.scale(it.flipX ? -1 : 1, it.flipY ? -1 : 1);
      ctx.translate(-(x0 + it.w / 2), -(y0 + it.h / 2));
    }
    if (it.grey > 0) ctx.filter = `grayscale(${it.grey})`;
    if (it.sprite === null) {
      ctx.fillStyle = rgba(it.color, 1);
      ctx.fillRect(x0, y0, it.w, it.h);
    } else {
      const img = image(it.sprite);
      if (img) ctx.drawImage(tint(it.sprite, img, it.color), x0, y0, it.w, it.h);
    }
    ctx.restore();
  }

  function colourOf(v) { return v.startsWith("#") || /^[a-z]+$/.test(v) ? v : "#" + v; }

  // A drawn text's runs: its letters cut by the item's "length:colour;..." list (the engine's tags), or one plain run.
  function itemRuns(it) {
    if (!it.runs) return [{ s: it.text.replace(/\r/g, ""), c: null }];
    const out = [];
    let at = 0;
    for (const run of it.runs.split(";")) {
      const colon = run.indexOf(":");
      const n = parseInt(run.slice(0, colon), 10);
      const c = run.slice(colon + 1);
      out.push({ s: it.text.slice(at, at + n), c: c ? colourOf(c) : null });
      at += n;
    }
    return out;
  }

  // "<color=#ff0000>red</color> plain" as runs of text with an optional colour.
  function runs(text) {
    const out = [];
    const stack = [];
    const re = /<color=(#?[0-9a-fA-F]{3,8}|[a-z]+)>|<\/color>/g;
    let last = 0, m;
    while ((m = re.exec(text)) !== null) {
      if (m.index > last) out.push({ s: text.slice(last, m.index), c: stack.length ? stack[stack.length - 1] : null });
      if (m[1]) stack.push(colourOf(m[1]));
      else stack.pop();
      last = re.lastIndex;
    }
    if (last < text.length) out.push({ s: text.slice(last), c: stack.length ? stack[stack.length - 1] : null });
    return out;
  }

  // Greedy word wrap of coloured runs into lines no wider than the rect (the engine wraps the same way).
  function layout(textRuns, width) {
    const lines = [[]];
    let lineWidth = 0;
    for (const run of textRuns) {
      // A zero-width space parts two words (where a script writes no spaces) and is not drawn.
      for (const part of run.s.split(/(\n| +|\u200B)/)) {
        if (part === "" || part === "\u200B") continue;
        if (part === "\n") { lines.push([]); lineWidth = 0; continue; }
        const w = ctx.measureText(part).width;
        const line = lines[lines.length - 1];
        if (lineWidth + w > width && line.length && part.trim() !== "") { lines.push([]); lineWidth = 0; }
        if (lineWidth === 0 && part.trim() === "") continue;
        lines[lines.length - 1].push({ s: part, c: run.c, w });
        lineWidth += w;
      }
    }
    return lines.map((l) => {
      while (l.length && l[l.length - 1].s.trim() === "") l.pop();
      return { parts: l, width: l.reduce((a, p) => a + p.w, 0) };
    });
  }

  function setFont(fontName, size) {
    const family = fontFamilies[fontName] || (fontName ? `"${fontName}", sans-serif` : "sans-serif");
    ctx.font = `${size}px ${family}`;
  }

  // Arabic (and any right-to-left script) is drawn right to left: words from the right end of the line.
  const rightToLeft = /[\u0590-\u08FF\uFB1D-\uFDFF\uFE70-\uFEFF]/;

  // For tests: the lines the page lays a text out in, and their widths.
  state.layoutText = (text, fontName, size, width) => {
    ctx.save();
    setFont(fontName, size);
    const lines = layout(runs(text.replace(/\r/g, "")), width).map((l) => ({ text: l.parts.map((p) => p.s).join(""), width: l.width }));
    ctx.restore();
    return lines;
  };

  function drawText(it, x0, y0) {
    if (!it.text) return;
    setFont(it.font, it.size);
    ctx.textBaseline = "alphabetic";
    const rtl = rightToLeft.test(it.text);
    ctx.direction = rtl ? "rtl" : "ltr";
    ctx.textAlign = rtl ? "right" : "left";
    const lines = layout(itemRuns(it), it.w);
    const lineHeight = it.lineHeight > 0 ? it.lineHeight : it.size * 1.15;
    const blockHeight = lines.length * lineHeight;
    const row = Math.floor(it.align / 3), col = it.align % 3;
    let top = row === 0 ? y0 : row === 1 ? y0 + (it.h - blockHeight) / 2 : y0 + it.h - blockHeight;
    let main;
    if (it.gradient) {
      main = ctx.createLinearGradient(0, top, 0, top + blockHeight);
      main.addColorStop(0, rgba(it.gradTop));
      main.addColorStop(1, rgba(it.gradBottom));
    } else {
      main = rgba(it.color, 1);
    }
    const passes = it.bevel
      ? [[-2, -2, rgba(it.bevelHigh), true], [2, 2, rgba(it.bevelShadow), true], [0, 0, main, false]]
      : [[0, 0, main, false]];
    for (const [dx, dy, style, plain] of passes) {
      let y = top;
      for (const line of lines) {
        let x = col === 0 ? x0 : col === 1 ? x0 + (it.w - line.width) / 2 : x0 + it.w - line.width;
        const baseline = y + (lineHeight - it.size) / 2 + it.size * 0.9;
        if (rtl) x += line.width;
        for (const p of line.parts) {
          ctx.fillStyle = !plain && p.c ? p.c : style;
          ctx.fillText(p.s, x + dx, baseline + dy);
          x += rtl ? -p.w : p.w;
        }
        y += lineHeight;
      }
    }
  }

  function draw(frame) {
    ctx.setTransform(1, 0, 0, 1, 0, 0);
    ctx.globalAlpha = 1;
    ctx.fillStyle = "#000";
    ctx.fillRect(0, 0, W, H);
    for (let it of decoder.items) {
      if (it.motion) {
        const pose = FrameDecoder.pose(it, frame);
        it = Object.assign({}, it, { m: pose.m, color: ((it.color & 0xffffff00) | pose.alpha) >>> 0 });
      }
      const alpha = (it.color & 0xff) / 255;
      if (alpha <= 0) continue;
      if (it.clip) {
        // A mask's window in world units: the view's own transform, then the item's inside it.
        const v = decoder.view;
        const k = (H / 2) / (v.ortho || 960);
        ctx.save();
        ctx.setTransform(k, 0, 0, -k, W / 2 - k * v.cx, H / 2 + k * v.cy);
        ctx.beginPath();
        ctx.rect(it.clip[0], it.clip[1], it.clip[2] - it.clip[0], it.clip[3] - it.clip[1]);
        ctx.clip();
      }
      place(it);
      ctx.globalAlpha = alpha;
      const x0 = -it.px * it.w, y0 = -(1 - it.py) * it.h;
      if (it.kind === 1) drawText(it, x0, y0);
      else drawSprite(it, x0, y0);
      if (it.clip) ctx.restore();
    }
    ctx.setTransform(1, 0, 0, 1, 0, 0);
    ctx.globalAlpha = 1;
    state.framesDrawn++;
    state.frameDrawn = decoder.frame;
    state.imagesPendingAtDraw = state.imagesPending;
  }

  // The display frame due now: the last message's, then one more every 1/60 s while something moves, at most
  // FrameEncoder.MaxAheadFrames on (a host that stops sending stops the picture).
  const frameMs = 1000 / 60, maxAhead = 30;
  let arrivedAt = 0, shownFrame = -1;
  function frameDue() {
    if (!decoder.moving) return decoder.frame;
    return decoder.frame + Math.min(maxAhead, Math.max(0, Math.round((performance.now() - arrivedAt) / frameMs)));
  }

  function tick() {
    flushMove();
    const now = performance.now();
    apply(queue.due(now), now);
    const frame = frameDue();
    if (dirty || frame !== shownFrame) { dirty = false; shownFrame = frame; draw(frame); }
    requestAnimationFrame(tick);
  }

  // ------------------------------------------------------------ input

  let pointerId = null;
  let pendingMove = null;

  function design(e) {
    const r = canvas.getBoundingClientRect();
    const x = ((e.clientX - r.left) / r.width) * W;
    const y = H - ((e.clientY - r.top) / r.height) * H;
    return { x: Math.min(W, Math.max(0, x)), y: Math.min(H, Math.max(0, y)) };
  }

  function flushMove() {
    if (pendingMove) { send({ t: "move", x: pendingMove.x, y: pendingMove.y }); pendingMove = null; }
  }

  canvas.addEventListener("pointerdown", (e) => {
    if (!e.isPrimary || pointerId !== null) return;
    resumeAudio();
    pointerId = e.pointerId;
    canvas.setPointerCapture(e.pointerId);
    const p = design(e);
    send({ t: "down", x: p.x, y: p.y });
    e.preventDefault();
  });
  canvas.addEventListener("pointermove", (e) => {
    if (e.pointerId === pointerId) pendingMove = design(e);
  });
  const release = (e) => {
    if (e.pointerId !== pointerId) return;
    pointerId = null;
    pendingMove = null;
    const p = design(e);
    send({ t: "up", x: p.x, y: p.y });
  };
  canvas.addEventListener("pointerup", release);
  canvas.addEventListener("pointercancel", release);
  canvas.addEventListener("contextmenu", (e) => e.preventDefault());

  window.addEventListener("keydown", (e) => {
    if (e.key === "Escape") { send({ t: "back" }); e.preventDefault(); }
  });
  window.addEventListener("focus", () => send({ t: "focus", v: true }));
  window.addEventListener("blur", () => send({ t: "focus", v: false }));
  // A hidden tab is an app in the background: it loses focus and pauses, and gets both back when shown.
  document.addEventListener("visibilitychange", () => {
    if (document.hidden) { send({ t: "focus", v: false }); send({ t: "pause", v: true }); }
    else { send({ t: "pause", v: false }); send({ t: "focus", v: document.hasFocus() }); }
  });

  let lastGravity = 0;
  window.addEventListener("deviceorientation", (e) => {
    if (e.beta === null || e.gamma === null) return;
    const now = performance.now();
    if (now - lastGravity < 100) return;
    lastGravity = now;
    const b = (e.beta * Math.PI) / 180, g = (e.gamma * Math.PI) / 180;
    // Gravity in the device's frame: (0, -1, 0) upright, (0, 0, -1) lying flat.
    send({ t: "gravity", x: Math.sin(g) * Math.cos(b), y: -Math.sin(b), z: -Math.cos(g) * Math.cos(b) });
  });

  // ------------------------------------------------------------ sound

  let audio = null;
  let listenerVolume = 1;
  const buffers = new Map();
  const playing = new Map();

  function audioContext() {
    if (!audio) {
      const Ctx = window.AudioContext || window.webkitAudioContext;
      if (!Ctx) return null;
      audio = new Ctx();
    }
    return audio;
  }

  // Browsers start sound only after a gesture.
  function resumeAudio() {
    const a = audioContext();
    if (a && a.state === "suspended") a.resume();
  }

  function clip(name) {
    let p = buffers.get(name);
    if (!p) {
      const a = audioContext();
      p = fetch("res/sound/" + name.split("/").map(encodeURIComponent).join("/"))
        .then((r) => (r.ok ? r.arrayBuffer() : Promise.reject(new Error(r.status))))
        .then((data) => a.decodeAudioData(data))
        .catch((err) => { console.warn("Sound not playable:", name, err.message); return null; });
      buffers.set(name, p);
    }
    return p;
  }

  function playSound(msg) {
    const a = audioContext();
    if (!a) return;
    const entry = { source: null, gain: a.createGain(), stopped: false, clip: msg.clip };
    entry.gain.gain.value = (msg.volume ?? 1) * listenerVolume;
    soundLog.push({ clip: msg.clip, volume: entry.gain.gain.value });
    if (soundLog.length > 50) soundLog.shift();
    entry.gain.connect(a.destination);
    playing.set(msg.id, entry);
    clip(msg.clip).then((buffer) => {
      if (!buffer || entry.stopped) return;
      const s = a.createBufferSource();
      s.buffer = buffer;
      s.loop = !!msg.loop;
      s.connect(entry.gain);
      s.onended = () => { if (playing.get(msg.id) === entry) playing.delete(msg.id); };
      s.start(a.currentTime + Math.max(0, msg.delay || 0), Math.max(0, msg.offset || 0));
      entry.source = s;
    });
  }

  function stopSound(id) {
    const e = playing.get(id);
    if (!e) return;
    e.stopped = true;
    if (e.source) { try { e.source.stop(); } catch (_) { /* not started */ } }
    e.gain.disconnect();
    playing.delete(id);
  }

  function stopAllSounds() {
    for (const id of [...playing.keys()]) stopSound(id);
  }

  // What is sounding now and what was started last, at what volume: for the page's own tests.
  const soundLog = [];
  state.sounds = () => [...playing.values()].map((e) => ({ clip: e.clip, volume: e.gain.gain.value }));
  state.soundLog = () => soundLog.slice();

  function onAudio(msg) {
    switch (msg.op) {
      case "play": playSound(msg); break;
      case "stop": stopSound(msg.id); break;
      case "volume": { const e = playing.get(msg.id); if (e) e.gain.gain.value = msg.volume * listenerVolume; break; }
      case "listener": listenerVolume = msg.volume; break;
    }
  }

  // ------------------------------------------------------------ what the services show

  const $ = (id) => document.getElementById(id);
  let adTimer = null;

  function showAd(msg) {
    clearInterval(adTimer);
    let left = Math.max(1, Math.round(msg.seconds || 5));
    $("ad-title").textContent = (msg.kind === "rewarded" ? "Rewarded ad" : "Advertisement") + (msg.network ? ` (${msg.network})` : "");
    $("ad-count").textContent = left;
    $("ad-note").textContent = msg.kind === "rewarded" ? "Watch to the end for your reward." : "";
    $("ad-close").textContent = "Close";
    $("ad").hidden = false;
    const finish = (watched) => {
      clearInterval(adTimer);
      $("ad").hidden = true;
      send({ t: "ad", id: msg.id, v: watched });
    };
    $("ad-close").onclick = () => finish(false);
    adTimer = setInterval(() => {
      left--;
      $("ad-count").textContent = Math.max(0, left);
      if (left <= 0) finish(true);
    }, 1000);
  }

  function showPurchase(msg) {
    $("purchase-product").textContent = msg.title || msg.product;
    $("purchase-price").textContent = msg.price || "";
    $("purchase").hidden = false;
    const answer = (ok) => { $("purchase").hidden = true; send({ t: "purchase", id: msg.id, v: ok }); };
    $("purchase-buy").onclick = () => answer(true);
    $("purchase-cancel").onclick = () => answer(false);
  }

  function showShare(msg) {
    $("share-text").textContent = msg.text || "";
    $("share").hidden = false;
    $("share-done").onclick = () => { $("share").hidden = true; send({ t: "share", id: msg.id, v: true }); };
  }

  function openUrl(msg) {
    if (!/^https?:\/\//i.test(msg.url || "")) return;
    const w = window.open(msg.url, "_blank", "noopener");
    if (!w) setStatus("The game wanted to open " + msg.url + " (allow pop-ups to follow links).", 5);
  }

  function showNotes(msg) {
    const list = $("notes-list");
    list.replaceChildren();
    for (const n of msg.list || []) {
      const li = document.createElement("li");
      li.textContent = `${n.title || ""}: ${n.text || ""} (${n.when || ""})`;
      list.appendChild(li);
    }
    $("notes-count").textContent = (msg.list || []).length;
    $("notes-button").hidden = false;
  }
  $("notes-button").onclick = () => { $("notes-panel").hidden = !$("notes-panel").hidden; };
  $("notes-close").onclick = () => { $("notes-panel").hidden = true; };

  function showWarning(text) {
    $("warning").textContent = text || "";
    $("warning").title = text || "";
    $("warning").hidden = !text;
  }

  function onNotice(text) {
    let msg;
    try { msg = JSON.parse(text); } catch (_) { return; }
    switch (msg.t) {
      case "hello": fontFamilies = msg.fonts || {}; loadFaces(msg.faces); dirty = true; showWarning(msg.warning); break;
      case "warning": showWarning(msg.text); break;
      case "audio": onAudio(msg); break;
      case "ad": showAd(msg); break;
      case "purchase": showPurchase(msg); break;
      case "share": showShare(msg); break;
      case "url": openUrl(msg); break;
      case "notes": showNotes(msg); break;
    }
  }

  connect();
  requestAnimationFrame(tick);
})();
