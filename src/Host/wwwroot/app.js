// The page: a full-window canvas showing the world the server steps, fingers and the mouse sent back
// as pointers, Escape as the back key, sounds through Web Audio, native dialogs, the web view and links.

import { DisplayState } from './display.js';
import { Renderer } from './renderer.js';
import { Textures } from './textures.js';
import { Sound } from './audio.js';
import { Dialogs } from './dialog.js';
import { NativeQuestions } from './questions.js';
import { Videos } from './video.js';
import { WebViews } from './webview.js';
import { Chrome, isDebugView } from './chrome.js';

const canvas = document.getElementById('stage');
const statusBox = document.getElementById('status');
const state = new DisplayState();
let dirty = true;
const textures = new Textures(() => { dirty = true; });
state.textures = textures;
const renderer = new Renderer(canvas, textures);
// Names of shapes are drawn in the debug view only.
renderer.showLabels = isDebugView();
const sound = new Sound();
const dialogs = new Dialogs((dialog, button) => send({ t: 'dialog', dialog, button }));
const questions = new NativeQuestions((message) => send(message));
const webViews = new WebViews(
  (className, name, args) => questions.ask(className, name, args),
  (webView) => send({ t: 'webViewClosed', webView }),
);
const videos = new Videos((video, event, message) => send({ t: 'video', video, event, message }));
const pressed = new Map();
const pendingMoves = new Map();
// The pointers whose move of this animation frame has been sent.
const movedThisFrame = new Set();
let socket = null;
let ended = false;

// What tests and curious people can read from the console.
const stats = { connected: false, messages: 0, frames: 0, drawn: 0, lastFrame: 0, drawnFrame: 0, ended: false, gameOver: false };
window.playIsles = stats;
stats.particles = () => state.particlePictures();
stats.ask = (className, name, args) => questions.ask(className, name, args);
stats.webView = () => webViews.state;
const chrome = new Chrome({ canvas, send: (message) => send(message), stats });
// The textures the picture on screen asked for that are still on their way, for tests that wait
// until it is whole: what is drawn as nothing (fully transparent, or a mask nothing is clipped by)
// asks for none.
stats.texturesLoading = () => [...renderer.wanted].filter((id) => textures.isLoading(id));

function showStatus(text) {
  statusBox.textContent = text;
  statusBox.hidden = !text;
}

function send(message) {
  if (socket && socket.readyState === WebSocket.OPEN) {
    socket.send(JSON.stringify(message));
    return true;
  }
  return false;
}

function connect() {
  socket = new WebSocket(`ws://${location.host}/ws${chrome.debug ? '?debug=1' : ''}`);
  socket.binaryType = 'arraybuffer';
  socket.addEventListener('open', () => {
    stats.connected = true;
    showStatus('');
    state.reset();
    sendSize();
  });
  socket.addEventListener('message', (event) => {
    stats.messages++;
    if (typeof event.data === 'string') {
      handleEvents(JSON.parse(event.data));
      return;
    }
    stats.frames++;
    if (state.apply(event.data)) {
      dirty = true;
    }
    stats.lastFrame = state.frame;
  });
  socket.addEventListener('close', () => {
    stats.connected = false;
    questions.dropAll();
    videos.reset();
    if (ended) {
      return;
    }
    showStatus('Connecting to the game…');
    setTimeout(connect, 1000);
  });
}

function handleEvents(message) {
  if (!message || message.t !== 'events' || !Array.isArray(message.events)) {
    return;
  }
  for (const event of message.events) {
    switch (event.t) {
      case 'voice':
        sound.handle(event);
        break;
      case 'native':
        handleNative(event);
        break;
      case 'video':
        videos.handle(event);
        break;
      case 'answer':
        questions.answered(event);
        break;
      case 'dialogClosed':
        dialogs.closed(event.dialog);
        break;
      case 'webViewClosed':
        webViews.close(event.webView);
        break;
      case 'openUrl':
        openUrl(event.url);
        break;
      case 'debug':
        chrome.debugShapes(event.shapes);
        dirty = true;
        break;
      case 'ended':
        showGoodbye(true);
        break;
      case 'restarted':
        showGoodbye(false);
        // The fresh world starts at its default screen: it is told the canvas's size again.
        sendSize();
        break;
      case 'quit':
        ended = true;
        stats.ended = true;
        showStatus('The game has ended. You can close this tab.');
        break;
      default:
        break;
    }
  }
}

// The game quit but the host serves on: a goodbye, and a button that asks for the game from its start.
const goodbye = document.getElementById('goodbye');
const again = document.getElementById('goodbye-again');
function showGoodbye(shown) {
  stats.gameOver = shown;
  goodbye.hidden = !shown;
  again.disabled = false;
  dirty = true;
}
again.addEventListener('click', () => {
  if (send({ t: 'restart' })) {
    again.disabled = true;
  }
});

function handleNative(call) {
  if (call.method === 'showDialog' && call.dialog) {
    dialogs.show(call.dialog, call.args[0]);
    return;
  }
  if ((call.method === 'loadWebView' || call.method === 'showBrowserView') && call.webView) {
    webViews.open(call);
    return;
  }
  if (call.method === 'closeWebView' || call.method === 'closeBrowserView') {
    webViews.close(null);
    return;
  }
  console.debug(`native ${call.class}.${call.method}`, call.args);
}

function openUrl(url) {
  const opened = window.open(url, '_blank');
  if (opened) {
    opened.opener = null;
    return;
  }
  // Blocked as a pop-up: offer the link to tap instead.
  const banner = document.getElementById('link-banner');
  const link = document.getElementById('link-banner-link');
  link.href = url;
  link.textContent = url;
  banner.hidden = false;
}

document.getElementById('link-banner-close').addEventListener('click', () => {
  document.getElementById('link-banner').hidden = true;
});
document.getElementById('link-banner-link').addEventListener('click', () => {
  document.getElementById('link-banner').hidden = true;
});

// The canvas in device pixels; the world's screen follows it.
function sendSize() {
  const ratio = window.devicePixelRatio || 1;
  const width = Math.max(1, Math.round(canvas.clientWidth * ratio));
  const height = Math.max(1, Math.round(canvas.clientHeight * ratio));
  if (canvas.width !== width || canvas.height !== height) {
    canvas.width = width;
    canvas.height = height;
    dirty = true;
  }
  send({ t: 'resize', w: width, h: height });
}

new ResizeObserver(() => sendSize()).observe(canvas);
window.addEventListener('resize', () => sendSize());

// Moving the window to a screen of another pixel density changes the canvas's device pixels.
function watchPixelRatio() {
  const query = window.matchMedia(`(resolution: ${window.devicePixelRatio}dppx)`);
  query.addEventListener('change', () => {
    sendSize();
    watchPixelRatio();
  }, { once: true });
}
watchPixelRatio();

// Pointer positions in the engine's screen space: device pixels from the bottom-left.
function toScreen(event) {
  const rect = canvas.getBoundingClientRect();
  const x = (event.clientX - rect.left) * (canvas.width / rect.width);
  const y = canvas.height - (event.clientY - rect.top) * (canvas.height / rect.height);
  return { x, y };
}

function sendMove(id, point) {
  send({ t: 'pointer', phase: 'move', id, x: point.x, y: point.y });
  movedThisFrame.add(id);
}

function flushMoves() {
  for (const [id, point] of pendingMoves) {
    sendMove(id, point);
  }
  pendingMoves.clear();
}

canvas.addEventListener('pointerdown', (event) => {
  event.preventDefault();
  sound.unlock();
  canvas.setPointerCapture(event.pointerId);
  flushMoves();
  const point = toScreen(event);
  pressed.set(event.pointerId, point);
  send({ t: 'pointer', phase: 'down', id: event.pointerId, ...point });
});

// At most one move per pointer and animation frame, as the world reads one position a frame anyway.
// Where the browser tells a move as soon as it has it (a raw update, in a secure page), the first of a
// frame goes at once, a frame sooner than the move event, which waits for the next animation frame.
function movePointer(event, atOnce) {
  if (!pressed.has(event.pointerId)) {
    return;
  }
  const point = toScreen(event);
  pressed.set(event.pointerId, point);
  if (atOnce && !movedThisFrame.has(event.pointerId)) {
    sendMove(event.pointerId, point);
  } else {
    pendingMoves.set(event.pointerId, point);
  }
}

const rawUpdates = 'onpointerrawupdate' in window;
canvas.addEventListener('pointerrawupdate', (event) => movePointer(event, true));
canvas.addEventListener('pointermove', (event) => {
  if (!rawUpdates) {
    movePointer(event, false);
  }
});

function endPointer(event, phase) {
  if (!pressed.has(event.pointerId)) {
    return;
  }
  flushMoves();
  const point = phase === 'cancel' ? pressed.get(event.pointerId) : toScreen(event);
  pressed.delete(event.pointerId);
  send({ t: 'pointer', phase, id: event.pointerId, ...point });
}

canvas.addEventListener('pointerup', (event) => endPointer(event, 'up'));
canvas.addEventListener('pointercancel', (event) => endPointer(event, 'cancel'));
canvas.addEventListener('lostpointercapture', (event) => endPointer(event, 'cancel'));
canvas.addEventListener('contextmenu', (event) => event.preventDefault());

window.addEventListener('keydown', (event) => {
  if (dialogs.current) {
    return;
  }
  // The back key closes the web view first, as on a phone.
  if (webViews.isOpen) {
    if (event.key === 'Escape') {
      event.preventDefault();
      webViews.closeByPlayer();
    }
    return;
  }
  sound.unlock();
  if (event.key === 'Escape' || event.key === 'Backspace' || event.key === 'Tab') {
    event.preventDefault();
  }
  if (!event.repeat) {
    send({ t: 'key', key: event.key, down: true });
  }
  if (event.key.length === 1 && !event.ctrlKey && !event.metaKey && !event.altKey) {
    send({ t: 'text', text: event.key });
  }
});

window.addEventListener('keyup', (event) => {
  send({ t: 'key', key: event.key, down: false });
});

function frame(now) {
  movedThisFrame.clear();
  flushMoves();
  if (state.advanceEmitters(now)) {
    dirty = true;
  }
  if (dirty) {
    dirty = false;
    renderer.draw(state);
    stats.drawn = renderer.drawn;
    stats.labels = renderer.labelsDrawn + chrome.afterDraw(renderer.ctx, state);
  }
  // The canvas now shows the picture as of this frame: a frame that changed nothing needs no drawing.
  stats.drawnFrame = state.frame;
  requestAnimationFrame(frame);
}

showStatus('Connecting to the game…');
connect();
requestAnimationFrame(frame);
