// Reads the server's binary display-list messages (layout documented in DisplayListEncoder.cs)
// into the picture the renderer draws: records by key and the back-to-front draw order.

import { EmitterRun } from './particles.js';

// Frames of the game a second: the host's fixed step.
const framesPerSecond = 60;

export const MessageKind = Object.freeze({ Keyframe: 1, Delta: 2, Same: 3 });

export const RecordKind = Object.freeze({
  Sprite: 1,
  Mask: 2,
  Line: 3,
  Particles: 4,
  UiImage: 5,
  UiLabel: 6,
  Mesh: 7,
  MeshData: 8,
  Emitter: 9,
});

const utf8 = new TextDecoder('utf-8');

class Reader {
  constructor(buffer, offset = 0, end = buffer.byteLength) {
    this.view = new DataView(buffer);
    this.bytes = new Uint8Array(buffer);
    this.p = offset;
    this.end = end;
  }

  u8() { return this.view.getUint8(this.p++); }
  u16() { const v = this.view.getUint16(this.p, true); this.p += 2; return v; }
  i32() { const v = this.view.getInt32(this.p, true); this.p += 4; return v; }
  f32() { const v = this.view.getFloat32(this.p, true); this.p += 4; return v; }
  floats(n) { const out = new Array(n); for (let i = 0; i < n; i++) out[i] = this.f32(); return out; }
  rgba() { const c = [this.u8(), this.u8(), this.u8(), this.u8()]; return c; }

  string() {
    const length = this.u16();
    const text = utf8.decode(this.bytes.subarray(this.p, this.p + length));
    this.p += length;
    return text;
  }
}

// A sorting layer rank and order as one number that compares as the pair does.
function sortKey(rank, order) {
  return rank * 4294967296 + (order + 2147483648);
}

function readSprite(r, kind) {
  const record = {
    kind,
    texture: r.i32(),
    m: r.floats(6),
    quad: r.floats(4),
    src: r.floats(4),
    color: r.rgba(),
    mask: r.u8(),
  };
  if (record.mask !== 0) {
    record.scope = r.i32();
    record.sortKey = sortKey(r.u16(), r.i32());
  }
  record.label = r.string();
  if (kind === RecordKind.Mask) {
    record.cutoff = r.u8();
    record.scope = r.i32();
    record.range = r.u8() === 1;
    if (record.range) {
      record.back = sortKey(r.u16(), r.i32());
      record.front = sortKey(r.u16(), r.i32());
    }
  }
  return record;
}

function readLine(r) {
  const record = {
    kind: RecordKind.Line,
    startColor: r.rgba(),
    endColor: r.rgba(),
    startWidth: r.f32(),
    endWidth: r.f32(),
    loop: r.u8() === 1,
  };
  const count = r.u16();
  record.points = r.floats(count * 2);
  return record;
}

function readParticles(r) {
  const count = r.u16();
  const points = new Array(count);
  for (let i = 0; i < count; i++) {
    points[i] = { x: r.f32(), y: r.f32(), size: r.f32(), color: r.rgba() };
  }
  return { kind: RecordKind.Particles, points };
}

// A free-running emitter: the page runs its particles itself (particles.js).
function readEmitter(r) {
  const record = {
    kind: RecordKind.Emitter,
    view: r.floats(6),
    x: r.f32(),
    y: r.f32(),
    run: r.i32(),
    startFrame: r.view.getUint32(r.p, true),
  };
  r.p += 4;
  record.seed = r.i32();
  const flags = r.u8();
  record.emitting = (flags & 1) !== 0;
  record.looping = (flags & 2) !== 0;
  record.duration = r.f32();
  record.rate = r.f32();
  record.lifetime = r.f32();
  record.speed = r.f32();
  record.size = r.f32();
  record.sizeMultiplier = r.f32();
  record.color = r.rgba();
  record.gravity = [r.f32(), r.f32()];
  record.maxParticles = r.u16();
  const keys = r.u16();
  record.curve = new Array(keys);
  for (let i = 0; i < keys; i++) {
    record.curve[i] = { time: r.f32(), value: r.f32() };
  }
  return record;
}

// UI records: m takes canvas space (rect, font size) to engine screen pixels.
function readUiImage(r) {
  return {
    kind: RecordKind.UiImage,
    m: r.floats(6),
    rect: r.floats(4),
    color: r.rgba(),
    texture: r.i32(),
    src: r.floats(4),
    preserveAspect: r.u8() === 1,
  };
}

function readUiLabel(r) {
  return {
    kind: RecordKind.UiLabel,
    m: r.floats(6),
    rect: r.floats(4),
    color: r.rgba(),
    fontSize: r.f32(),
    alignment: r.u8(),
    rich: r.u8() === 1,
    text: r.string(),
  };
}

function readMesh(r) {
  return {
    kind: RecordKind.Mesh,
    texture: r.i32(),
    m: r.floats(6),
    quad: r.floats(4),
    src: r.floats(4),
    color: r.rgba(),
    mesh: r.i32(),
  };
}

function readMeshData(r) {
  const count = r.u16();
  const positions = r.floats(count * 2);
  const uvs = r.u8() === 1 ? r.floats(count * 2) : null;
  const indexCount = r.u16();
  const indices = new Array(indexCount);
  for (let i = 0; i < indexCount; i++) {
    indices[i] = r.u16();
  }
  return { kind: RecordKind.MeshData, positions, uvs, indices };
}

function readRecord(r, kind) {
  switch (kind) {
    case RecordKind.Mesh:
      return readMesh(r);
    case RecordKind.MeshData:
      return readMeshData(r);
    case RecordKind.Sprite:
    case RecordKind.Mask:
      return readSprite(r, kind);
    case RecordKind.Line:
      return readLine(r);
    case RecordKind.Particles:
      return readParticles(r);
    case RecordKind.Emitter:
      return readEmitter(r);
    case RecordKind.UiImage:
      return readUiImage(r);
    case RecordKind.UiLabel:
      return readUiLabel(r);
    default:
      return null;
  }
}

export class DisplayState {
  constructor() {
    this.reset();
  }

  reset() {
    this.records = new Map();
    this.order = [];
    this.width = 0;
    this.height = 0;
    this.background = [0, 0, 0, 255];
    this.frame = 0;
    this.frameAt = 0;
    this.hasPicture = false;
  }

  /** Applies one message; returns whether the picture changed. */
  apply(buffer) {
    const r = new Reader(buffer);
    const kind = r.u8();
    this.frame = r.view.getUint32(r.p, true);
    this.frameAt = performance.now();
    r.p += 4;
    if (kind === MessageKind.Same) {
      return false;
    }
    // A keyframe replaces every record; emitters it still holds go on with the particles they have.
    const previous = this.records;
    if (kind === MessageKind.Keyframe) {
      this.records = new Map();
      this.hasPicture = true;
    } else if (kind !== MessageKind.Delta || !this.hasPicture) {
      // A delta before any keyframe cannot be applied; the server sends a keyframe to every new page.
      return false;
    }

    this.width = r.u16();
    this.height = r.u16();
    this.background = r.rgba();

    const removed = r.u16();
    for (let i = 0; i < removed; i++) {
      this.records.delete(r.i32());
    }

    const count = r.u16();
    for (let i = 0; i < count; i++) {
      const recordKind = r.u8();
      const key = r.i32();
      const length = r.u16();
      const next = r.p + length;
      const record = readRecord(new Reader(buffer, r.p, next), recordKind);
      if (record && recordKind === RecordKind.Emitter) {
        // The same run goes on with the particles it has; a new one (played again, cleared) starts afresh.
        const before = previous.get(key);
        record.sim = before && before.kind === RecordKind.Emitter && before.run === record.run ? before.sim : new EmitterRun(record.seed);
      }
      if (record) {
        this.records.set(key, record);
      }
      r.p = next;
    }

    if (r.u8() === 1) {
      const orderCount = r.u16();
      const order = new Array(orderCount);
      for (let i = 0; i < orderCount; i++) {
        order[i] = r.i32();
      }
      this.order = order;
    }

    // Sent texture pixels (made or edited at run time) end the message.
    if (this.textures && r.p < r.end) {
      this.textures.applySection(buffer, r.p, kind === MessageKind.Keyframe);
    }
    return true;
  }

  /**
   * Runs the page's emitters up to the game's frame now: the last message's frame and the time since it
   * came (the host sends nothing while the game rests). Returns whether any particle moved.
   */
  advanceEmitters(now) {
    if (!this.hasPicture) {
      return false;
    }
    const frame = this.frame + Math.max(0, Math.floor(((now - this.frameAt) / 1000) * framesPerSecond));
    let changed = false;
    for (const record of this.records.values()) {
      if (record.kind === RecordKind.Emitter) {
        const played = Math.max(0, frame - record.startFrame + 1);
        changed = record.sim.advanceTo(record, played) || changed;
      }
    }
    return changed;
  }

  /** What each emitter shows now, in engine screen pixels: by the host (sent points) or by the page (its own run). */
  particlePictures() {
    const pictures = [];
    for (const [key, record] of this.records) {
      let points = null;
      if (record.kind === RecordKind.Particles) {
        points = record.points.map((p) => [p.x, p.y, p.size]);
      } else if (record.kind === RecordKind.Emitter) {
        const [a, b, c, d, e, f] = record.view;
        points = record.sim.particles.map((p) => [a * p.x + c * p.y + e, b * p.x + d * p.y + f, p.size]);
      }
      if (points) {
        pictures.push({ key, byPage: record.kind === RecordKind.Emitter, points });
      }
    }
    return pictures;
  }

  masks() {
    const found = [];
    for (const record of this.records.values()) {
      if (record.kind === RecordKind.Mask) {
        found.push(record);
      }
    }
    return found;
  }
}
