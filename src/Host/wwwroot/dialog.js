// The native platform's alert dialog: a title, a message and one button per text. The tapped
// button's text goes back to the server; dialogs wait their turn when several are open.

export class Dialogs {
  constructor(answer) {
    this.answer = answer;
    this.queue = [];
    this.element = document.getElementById('native-dialog');
    this.title = document.getElementById('native-dialog-title');
    this.message = document.getElementById('native-dialog-message');
    this.buttons = document.getElementById('native-dialog-buttons');
    // Escape stays the game's back key; a dialog is closed only by one of its buttons.
    this.element.addEventListener('cancel', (event) => event.preventDefault());
  }

  get current() {
    return this.queue.length > 0 ? this.queue[0] : null;
  }

  show(id, strings) {
    if (!id || this.queue.some((d) => d.id === id)) {
      return;
    }
    const texts = Array.isArray(strings) ? strings.map((s) => (s == null ? '' : String(s))) : [];
    this.queue.push({ id, title: texts[0] ?? '', message: texts[1] ?? '', buttons: texts.slice(2) });
    if (this.queue.length === 1) {
      this.present();
    }
  }

  /** The server says the dialog was answered (here or in another tab). */
  closed(id) {
    const index = this.queue.findIndex((d) => d.id === id);
    if (index < 0) {
      return;
    }
    this.queue.splice(index, 1);
    if (index === 0) {
      this.element.close();
      if (this.queue.length > 0) {
        this.present();
      }
    }
  }

  present() {
    const dialog = this.current;
    this.title.textContent = dialog.title;
    this.message.textContent = dialog.message;
    this.buttons.replaceChildren();
    for (const text of dialog.buttons) {
      const button = document.createElement('button');
      button.type = 'button';
      button.textContent = text;
      button.addEventListener('click', () => {
        this.answer(dialog.id, text);
        this.closed(dialog.id);
      });
      this.buttons.append(button);
    }
    if (!this.element.open) {
      this.element.showModal();
    }
  }
}
