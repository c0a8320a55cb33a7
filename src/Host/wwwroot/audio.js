// The world's voices played with Web Audio. Clip data is fetched by clip id once and decoded.
// Browsers start sound only after the person has touched the page, so voices heard before that
// are remembered, and the looping ones (music, ambience) start at the first touch.

export class Sound {
  constructor() {
    this.context = null;
    this.buffers = new Map();
    this.voices = new Map();
  }

  /** Call from a touch or key handler: creates or wakes the audio context. */
  unlock() {
    if (!this.context) {
      const Context = window.AudioContext || window.webkitAudioContext;
      if (!Context) {
        return;
      }
      this.context = new Context();
      for (const voice of this.voices.values()) {
        if (voice.loop && !voice.paused) {
          this.play(voice, voice.offset);
        }
      }
    }
    if (this.context.state === 'suspended') {
      this.context.resume();
    }
  }

  handle(event) {
    switch (event.op) {
      case 'start':
        this.start(event);
        break;
      case 'stop':
        this.stop(event.voice);
        break;
      case 'pause':
        this.pause(event.voice);
        break;
      case 'resume':
        this.resume(event.voice);
        break;
      case 'volume':
        this.setVolume(event.voice, event.volume);
        break;
      default:
        break;
    }
  }

  buffer(clip) {
    let pending = this.buffers.get(clip);
    if (!pending) {
      pending = fetch(`/clip/${clip}`)
        .then((response) => (response.ok ? response.arrayBuffer() : Promise.reject(new Error(`clip ${clip}: ${response.status}`))))
        .then((data) => this.context.decodeAudioData(data))
        .catch((error) => {
          console.warn(`Sound ${clip} cannot be played:`, error.message ?? error);
          return null;
        });
      this.buffers.set(clip, pending);
    }
    return pending;
  }

  start(event) {
    this.stop(event.voice);
    const voice = {
      id: event.voice,
      clip: event.clip,
      loop: !!event.loop,
      volume: event.volume ?? 1,
      offset: event.offset ?? 0,
      paused: !!event.paused,
      source: null,
      gain: null,
      startedAt: 0,
      stopped: false,
    };
    this.voices.set(voice.id, voice);
    if (!voice.clip) {
      return; // a clip without data: nothing to hear
    }
    if (this.context && !voice.paused) {
      this.play(voice, voice.offset);
    }
  }

  play(voice, offset) {
    const context = this.context;
    if (!context || !voice.clip) {
      return;
    }
    this.buffer(voice.clip).then((buffer) => {
      if (!buffer || voice.stopped || voice.paused || voice.source) {
        return;
      }
      const source = context.createBufferSource();
      source.buffer = buffer;
      source.loop = voice.loop;
      const gain = context.createGain();
      gain.gain.value = voice.volume;
      source.connect(gain).connect(context.destination);
      const from = buffer.duration > 0 ? (voice.loop ? offset % buffer.duration : Math.min(offset, buffer.duration)) : 0;
      source.onended = () => {
        if (voice.source === source) {
          voice.source = null;
        }
      };
      source.start(0, from);
      voice.source = source;
      voice.gain = gain;
      voice.startedAt = context.currentTime - from;
    });
  }

  stop(id) {
    const voice = this.voices.get(id);
    if (!voice) {
      return;
    }
    voice.stopped = true;
    this.silence(voice);
    this.voices.delete(id);
  }

  pause(id) {
    const voice = this.voices.get(id);
    if (!voice || voice.paused) {
      return;
    }
    voice.paused = true;
    if (this.context && voice.source) {
      voice.offset = this.context.currentTime - voice.startedAt;
    }
    this.silence(voice);
  }

  resume(id) {
    const voice = this.voices.get(id);
    if (!voice || !voice.paused) {
      return;
    }
    voice.paused = false;
    this.play(voice, voice.offset);
  }

  setVolume(id, volume) {
    const voice = this.voices.get(id);
    if (!voice) {
      return;
    }
    voice.volume = volume;
    if (voice.gain) {
      voice.gain.gain.value = volume;
    }
  }

  silence(voice) {
    if (voice.source) {
      try {
        voice.source.stop();
      } catch {
        // already ended
      }
      voice.source = null;
    }
  }
}
