// What the page adds around the game, as a phone's own screen would: a back button in a corner (the
// device's back key, sent as Escape), landscape proportions kept in a portrait window with a hint to turn
// the device, and the debug view (?debug=1), which draws every collider's outline and name over the
// picture. Names are drawn in the debug view only.

const backKey = 'Escape';
// Narrower windows than this show the game letterboxed at this shape.
const minAspect = 4 / 3;

const arrow = `<svg viewBox="0 0 48 48" width="100%" height="100%" aria-hidden="true">
  <circle cx="24" cy="24" r="21" fill="#fff4dc" stroke="#5b4636" stroke-width="3"/>
  <path d="M27 14 L17 24 L27 34" fill="none" stroke="#5b4636" stroke-width="5" stroke-linecap="round" stroke-linejoin="round"/>
</svg>`;

const turnPhone = `<svg viewBox="0 0 120 80" width="100%" height="100%" aria-hidden="true">
  <rect x="8" y="18" width="30" height="50" rx="6" fill="#fff4dc" stroke="#5b4636" stroke-width="3"/>
  <rect x="52" y="30" width="60" height="34" rx="6" fill="#fff4dc" stroke="#5b4636" stroke-width="3"/>
  <path d="M30 12 Q58 0 74 22" fill="none" stroke="#f4a340" stroke-width="5" stroke-linecap="round"/>
  <path d="M66 22 L76 24 L76 13" fill="none" stroke="#f4a340" stroke-width="5" stroke-linecap="round" stroke-linejoin="round"/>
</svg>`;

export function isDebugView() {
  return new URLSearchParams(location.search).get('debug') === '1';
}

export class Chrome {
  constructor({ canvas, send, stats }) {
    this.canvas = canvas;
    this.send = send;
    this.stats = stats;
    this.debug = isDebugView();
    this.shapes = [];
    this.stats.debugNames = [];
    this.backDown = false;
    this.addBackButton();
    this.addTurnHint();
    this.fit();
    window.addEventListener('resize', () => this.fit());
  }

  addBackButton() {
    const button = document.createElement('button');
    button.id = 'back-button';
    button.type = 'button';
    button.setAttribute('aria-label', 'Back');
    button.innerHTML = arrow;
    const press = (event) => {
      event.preventDefault();
      if (event.pointerId !== undefined) {
        button.setPointerCapture(event.pointerId);
      }
      if (!this.backDown) {
        this.backDown = true;
        this.send({ t: 'key', key: backKey, down: true });
      }
    };
    const release = (event) => {
      event.preventDefault();
      if (this.backDown) {
        this.backDown = false;
        this.send({ t: 'key', key: backKey, down: false });
      }
    };
    button.addEventListener('pointerdown', press);
    button.addEventListener('pointerup', release);
    button.addEventListener('pointercancel', release);
    button.addEventListener('lostpointercapture', release);
    button.addEventListener('contextmenu', (event) => event.preventDefault());
    document.body.appendChild(button);
    this.backButton = button;
  }

  addTurnHint() {
    const hint = document.createElement('div');
    hint.id = 'turn-hint';
    hint.setAttribute('role', 'img');
    hint.setAttribute('aria-label', 'Turn the device sideways');
    hint.innerHTML = turnPhone;
    hint.hidden = true;
    document.body.appendChild(hint);
    this.turnHint = hint;
  }

  /** Keeps the canvas landscape: in a narrow or portrait window it is letterboxed, centred, at the narrowest shape allowed. */
  fit() {
    const width = window.innerWidth;
    const height = window.innerHeight;
    const style = this.canvas.style;
    if (width / height >= minAspect) {
      style.width = '100vw';
      style.height = '100vh';
      style.marginTop = '0';
      this.turnHint.hidden = true;
      return;
    }
    const boxHeight = Math.floor(width / minAspect);
    style.width = `${width}px`;
    style.height = `${boxHeight}px`;
    style.marginTop = `${Math.floor((height - boxHeight) / 2)}px`;
    this.turnHint.hidden = height < width;
  }

  /** The collider outlines of the frame just published (debug view only). */
  debugShapes(shapes) {
    this.shapes = Array.isArray(shapes) ? shapes : [];
    this.stats.debugNames = this.shapes.map((s) => s.name).filter((n) => n);
  }

  /** Draws over the picture what the page adds to it: in the debug view, outlines and names. */
  afterDraw(ctx, state) {
    if (!this.debug || !state.width || !state.height) {
      return 0;
    }
    const sx = this.canvas.width / state.width;
    const sy = this.canvas.height / state.height;
    const toCanvas = (x, y) => [x * sx, this.canvas.height - y * sy];
    ctx.setTransform(1, 0, 0, 1, 0, 0);
    ctx.lineWidth = Math.max(1, 2 * sx);
    ctx.strokeStyle = 'rgba(230, 40, 90, 0.9)';
    ctx.font = `600 ${Math.max(10, Math.round(12 * sy))}px system-ui, sans-serif`;
    ctx.textAlign = 'center';
    ctx.textBaseline = 'middle';
    let named = 0;
    for (const shape of this.shapes) {
      let cx;
      let cy;
      ctx.beginPath();
      if (Array.isArray(shape.circle)) {
        [cx, cy] = toCanvas(shape.circle[0], shape.circle[1]);
        ctx.arc(cx, cy, shape.circle[2] * sx, 0, Math.PI * 2);
      } else if (Array.isArray(shape.points) && shape.points.length >= 4) {
        let sumX = 0;
        let sumY = 0;
        const count = shape.points.length / 2;
        for (let i = 0; i < count; i++) {
          const [x, y] = toCanvas(shape.points[i * 2], shape.points[i * 2 + 1]);
          sumX += x;
          sumY += y;
          if (i === 0) {
            ctx.moveTo(x, y);
          } else {
            ctx.lineTo(x, y);
          }
        }
        ctx.closePath();
        cx = sumX / count;
        cy = sumY / count;
      } else {
        continue;
      }
      ctx.setLineDash(shape.name ? [] : [4 * sx, 4 * sx]);
      ctx.stroke();
      if (shape.name) {
        ctx.lineWidth = 3;
        ctx.strokeStyle = 'rgba(255, 255, 255, 0.85)';
        ctx.strokeText(shape.name, cx, cy);
        ctx.fillStyle = '#7a1030';
        ctx.fillText(shape.name, cx, cy);
        ctx.lineWidth = Math.max(1, 2 * sx);
        ctx.strokeStyle = 'rgba(230, 40, 90, 0.9)';
        named++;
      }
    }
    ctx.setLineDash([]);
    return named;
  }
}
