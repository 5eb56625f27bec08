// The game's sounds on the phone, when they belong to the watch: the app names each clip it would
// have played (a text {"MT":"sound","clip":NAME,"delay":S}) and serves it as WAV; the page fetches
// each clip once and plays it. No sound of the page's own: what plays here is what the computer
// would have played.

export class PhoneSounds {
  /** @param {string} base where the app serves the clips ("/phone/sounds/") */
  constructor(base) {
    this.base = base;
    this.audio = null;
    this.clips = new Map();
  }

  /** Browsers let sound start only after a tap: the first tap makes (or wakes) the audio. */
  unlock() {
    try {
      this.audio ??= new AudioContext();
      if (this.audio.state === 'suspended') this.audio.resume();
    } catch { /* no sound here */ }
  }

  /** Takes one text of the app: true when it was a clip to play (and is no text of the watch's). */
  take(text) {
    if (!text.startsWith('{"MT":"sound"')) return false;
    let msg;
    try { msg = JSON.parse(text); } catch { return true; }
    if (typeof msg.clip !== 'string' || !/^[A-Za-z0-9_-]+$/.test(msg.clip)) return true;
    this.play(msg.clip, Number.isFinite(msg.delay) && msg.delay > 0 ? msg.delay : 0);
    return true;
  }

  async play(name, delay) {
    if (!this.audio) return;
    let clip = this.clips.get(name);
    if (!clip) {
      clip = fetch(this.base + name + '.wav')
        .then((r) => (r.ok ? r.arrayBuffer() : Promise.reject(new Error(String(r.status)))))
        .then((b) => this.audio.decodeAudioData(b));
      this.clips.set(name, clip);
      clip.catch(() => this.clips.delete(name));   // fetched again next time
    }
    let buffer;
    try { buffer = await clip; } catch { return; }
    const src = this.audio.createBufferSource();
    src.buffer = buffer;
    src.connect(this.audio.destination);
    src.start(this.audio.currentTime + delay);
  }
}
