// The watch's side of the protocol: the games, the fixed texts and the templates the watch fills.
// The table between the markers is the protocol assembly's own (WatchTexts.Table); a test holds the two equal.

// protocol table begins
export const PROTOCOL = Object.freeze(
{
  "games": [
    "airBasketball",
    "airRevolver",
    "airWhip",
    "airMotoPower",
    "airSlap",
    "airFrisbee",
    "airGolf"
  ],
  "texts": {
    "pingSuccess": "{\"pingResult\":\"SUCCESS\"}",
    "needSync": "{\"MT\":\"needSync\"}",
    "end": "{\"MT\":\"end\"}"
  },
  "templates": {
    "sync": "{\"MT\":\"sync\",\"airType\":\"{airType}\",\"shotCount\":{shotCount},\"playAudioInWatch\":{playAudioInWatch}}",
    "changeAir": "{\"MT\":\"changeAir\",\"airType\":\"{airType}\",\"shotCount\":{shotCount}}",
    "changeAudioInWatch": "{\"MT\":\"changeAudioInWatch\",\"playAudioInWatch\":{playAudioInWatch}}",
    "tovark": "{\"MT\":\"tovark\",\"airType\":\"{airType}\",\"shotCount\":{shotCount}}",
    "tovarkArg": "{\"MT\":\"tovark\",\"airType\":\"{airType}\",\"shotCount\":{shotCount},\"arg1\":\"{arg1}\"}"
  },
  "arg1": {
    "miss": "miss",
    "hit": "hit",
    "leftSide": "LeftSide",
    "rightSide": "RightSide"
  },
  "maxSwing": 250,
  "replacedCloseStatus": 4000
}
);
// protocol table ends

/** A template with {name} holes, filled by plain replacement, as the simulated watch fills it. */
export function fill(template, values) {
  let text = template;
  for (const [name, value] of Object.entries(values)) text = text.split('{' + name + '}').join(String(value));
  return text;
}

const T = PROTOCOL.templates;

export const texts = Object.freeze({
  sync: (airType, shotCount, playAudioInWatch) =>
    fill(T.sync, { airType, shotCount, playAudioInWatch: playAudioInWatch ? 'true' : 'false' }),
  changeAir: (airType, shotCount) => fill(T.changeAir, { airType, shotCount }),
  changeAudioInWatch: (playAudioInWatch) =>
    fill(T.changeAudioInWatch, { playAudioInWatch: playAudioInWatch ? 'true' : 'false' }),
  /** One recognised motion; arg1 is left out when null. */
  tovark: (airType, shotCount, arg1 = null) =>
    arg1 === null ? fill(T.tovark, { airType, shotCount }) : fill(T.tovarkArg, { airType, shotCount, arg1 }),
  end: () => PROTOCOL.texts.end,
});
