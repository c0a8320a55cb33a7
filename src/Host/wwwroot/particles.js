// Runs a free-running particle emitter in the page from what the host sent once: its settings, its
// position, its seed and the frame its play began. The emission and the motion follow the engine's
// ParticleEmitter step for step (fixed frames of 1/60 s), so the particles look as the game's do;
// their directions come from the page's own random source, seeded by the host.

const step = 1 / 60;
const cycleEndTolerance = 1e-5;
// The most frames one call catches up on; further behind, the run starts again nearer the present.
const maxCatchUpFrames = 600;

function random(seed) {
  let a = seed >>> 0;
  return () => {
    a = (a + 0x6d2b79f5) >>> 0;
    let t = a;
    t = Math.imul(t ^ (t >>> 15), t | 1);
    t ^= t + Math.imul(t ^ (t >>> 7), t | 61);
    return ((t ^ (t >>> 14)) >>> 0) / 4294967296;
  };
}

// The engine's Curve: straight lines between keys, flat beyond the ends, 1 without keys.
export function evaluateCurve(keys, time) {
  if (keys.length === 0) {
    return 1;
  }
  let first = keys[0];
  let last = keys[0];
  let before = null;
  let after = null;
  for (const key of keys) {
    if (key.time < first.time) first = key;
    if (key.time > last.time) last = key;
    if (key.time <= time) {
      if (!before || key.time > before.time) before = key;
    } else if (!after || key.time < after.time) {
      after = key;
    }
  }
  if (!before) return first.value;
  if (!after) return last.value;
  return before.value + (after.value - before.value) * ((time - before.time) / (after.time - before.time));
}

export class EmitterRun {
  constructor(seed) {
    this.random = random(seed);
    this.particles = [];
    // Frames of the play simulated so far; none until the first advance.
    this.frames = -1;
    this.cycleTime = 0;
    this.emittedThisCycle = 0;
    this.cycleEnded = false;
  }

  get live() {
    return this.particles.length > 0;
  }

  // Simulates up to `frames` frames of play of the emitter as `record` describes it now.
  advanceTo(record, frames) {
    if (this.frames < 0 || frames - this.frames > maxCatchUpFrames) {
      this.startAt(record, Math.max(0, frames - Math.min(maxCatchUpFrames, Math.ceil(record.lifetime / step) + 1)));
    }
    let changed = false;
    while (this.frames < frames) {
      this.frames++;
      changed = this.step(record) || changed;
    }
    return changed;
  }

  // Joins a play already under way: only what was emitted since `frames` can still be alive.
  startAt(record, frames) {
    this.frames = frames;
    this.particles = [];
    const played = frames * step;
    if (!record.looping && played >= record.duration) {
      this.cycleEnded = true;
      return;
    }
    this.cycleTime = record.looping ? played % record.duration : played;
    this.emittedThisCycle = Math.floor(record.rate * this.cycleTime);
  }

  step(record) {
    const before = this.particles.length;
    this.age(record);
    if (record.emitting && !this.cycleEnded) {
      this.emit(record);
    }
    return before > 0 || this.particles.length > 0;
  }

  age(record) {
    const gx = record.gravity[0] * step;
    const gy = record.gravity[1] * step;
    let kept = 0;
    for (const p of this.particles) {
      const age = p.age + step;
      if (age >= p.lifetime) {
        continue;
      }
      p.age = age;
      p.vx += gx;
      p.vy += gy;
      p.x += p.vx * step;
      p.y += p.vy * step;
      p.size = p.startSize * evaluateCurve(record.curve, age / p.lifetime) * record.sizeMultiplier;
      this.particles[kept++] = p;
    }
    this.particles.length = kept;
  }

  emit(record) {
    const { duration } = record;
    this.cycleTime += step;
    while (this.cycleTime >= duration - cycleEndTolerance * duration) {
      this.emitUpTo(record, Math.floor(record.rate * duration));
      if (!record.looping) {
        this.cycleTime = duration;
        this.cycleEnded = true;
        return;
      }
      this.cycleTime = Math.max(0, this.cycleTime - duration);
      this.emittedThisCycle = 0;
    }
    this.emitUpTo(record, Math.floor(record.rate * this.cycleTime));
  }

  emitUpTo(record, target) {
    while (this.emittedThisCycle < target) {
      this.emittedThisCycle++;
      if (this.particles.length >= record.maxParticles) {
        continue;
      }
      const angle = this.random() * Math.PI * 2;
      this.particles.push({
        x: record.x,
        y: record.y,
        vx: Math.cos(angle) * record.speed,
        vy: Math.sin(angle) * record.speed,
        age: 0,
        lifetime: record.lifetime,
        startSize: record.size,
        size: record.size * evaluateCurve(record.curve, 0) * record.sizeMultiplier,
      });
    }
  }
}
