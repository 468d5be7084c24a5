// Writes the ten managers' portraits as SVGs: the game's own drawings, built from a shared bust and head
// and each manager's own hair, beard and headgear, in the same style as the icons (gradient fills, a dark
// outline, a soft drop shadow). Usage: node portrait-svgs.mjs <out dir>
import { writeFileSync, mkdirSync } from "node:fs";
import { join } from "node:path";

const outDir = process.argv[2];
if (!outDir) {
  console.error("usage: node portrait-svgs.mjs <out dir>");
  process.exit(2);
}
mkdirSync(outDir, { recursive: true });

const outline = "#2b1a0e";
const skin = ["#f6d8b6", "#c98e62"];

// Shapes shared by every portrait, on a 512 square.
const bust = "M60 512 C60 410 150 356 256 356 C362 356 452 410 452 512 Z";
const neck = "M222 290 L290 290 L292 372 C270 386 242 386 220 372 Z";
const head = "M168 228 C168 160 206 124 256 124 C306 124 344 160 344 228 C344 300 306 338 256 338 C206 338 168 300 168 228 Z";
const eyes = `<ellipse cx="226" cy="236" rx="9" ry="12" fill="${outline}"/><ellipse cx="286" cy="236" rx="9" ry="12" fill="${outline}"/>`;
const smile = `<path d="M232 292 C246 304 266 304 280 292" fill="none" stroke="${outline}" stroke-width="7" stroke-linecap="round"/>`;
const brows = `<path d="M208 212 L240 206 M272 206 L304 212" fill="none" stroke="${outline}" stroke-width="8" stroke-linecap="round"/>`;

// Beards and hair, reused where two managers share a cut.
const fullBeard = "M172 244 C166 332 202 384 256 388 C310 384 346 332 340 244 C328 292 298 304 256 304 C214 304 184 292 172 244 Z";
const longBeard = "M182 262 C182 380 222 466 256 500 C290 466 330 380 330 262 C308 302 282 310 256 310 C230 310 204 302 182 262 Z";
const pointedBeard = "M190 270 C198 362 236 428 256 462 C276 428 314 362 322 270 C300 302 280 308 256 308 C232 308 212 302 190 270 Z";
const moustache = "M204 284 C228 262 248 274 256 284 C264 274 284 262 308 284 C290 302 270 298 256 292 C242 298 222 302 204 284 Z";
const shortHair = "M166 214 C170 146 210 118 256 118 C302 118 342 146 346 214 C326 180 296 166 256 166 C216 166 186 180 166 214 Z";
const longHairBack = "M150 250 C140 150 196 104 256 104 C316 104 372 150 362 250 C370 330 378 390 398 430 L114 430 C134 390 142 330 150 250 Z";
const fringe = "M166 222 C164 150 208 118 256 118 C304 118 348 150 346 222 C320 184 292 170 256 176 C226 170 190 186 166 222 Z";

const managers = [
  {
    // Brewmaster Odo: bald and round-bearded, an apron strap over amber.
    name: "brewmaster-odo", bust: ["#f0b24a", "#a8661c"], hair: ["#8a5a34", "#4e2f18"],
    back: [], front: [
      ["hair", "M160 236 C150 196 164 176 184 172 C190 200 188 226 176 250 Z"],
      ["hair", "M352 236 C362 196 348 176 328 172 C322 200 324 226 336 250 Z"],
      ["hair", fullBeard], ["hair", moustache],
      ["strap", "M150 392 L196 376 L246 512 L196 512 Z"], ["strap", "M362 392 L316 376 L266 512 L316 512 Z"],
    ], colours: { strap: ["#f3e3c0", "#c9b089"] },
  },
  {
    // Hilda the Joiner: a headscarf and two braids, in the wood of her shields.
    name: "hilda-the-joiner", bust: ["#d99a5c", "#7d4a22"], hair: ["#f2c86a", "#b07a2a"],
    back: [
      ["hair", "M150 220 C142 280 146 340 160 392 C172 398 186 396 194 388 C186 330 186 280 192 232 Z"],
      ["hair", "M362 220 C370 280 366 340 352 392 C340 398 326 396 318 388 C326 330 326 280 320 232 Z"],
    ], front: [
      ["scarf", "M158 214 C158 138 204 104 256 104 C308 104 354 138 354 214 C330 178 298 162 256 162 C214 162 182 178 158 214 Z"],
      ["scarf", "M330 150 C364 150 392 170 396 196 C376 196 356 190 340 178 Z"],
    ], colours: { scarf: ["#e0523c", "#8e2a1c"] }, smile: true,
  },
  {
    // Garrick Anvilhand: cropped black hair and a square beard, in smith's iron.
    name: "garrick-anvilhand", bust: ["#c3ccd4", "#5f6b76"], hair: ["#4a4038", "#1e1712"],
    back: [], front: [["hair", shortHair], ["hair", fullBeard], ["hair", moustache],
      ["strap", "M188 372 L324 372 L336 512 L176 512 Z"]],
    colours: { strap: ["#8a5a34", "#4e2f18"] }, brows: true,
  },
  {
    // Old Fennick: a traveller's hood and a long pointed white beard.
    name: "old-fennick", bust: ["#a3b36a", "#556126"], hair: ["#f4f1ea", "#b9b2a4"],
    back: [["hood", "M126 420 C104 220 160 86 256 82 C352 86 408 220 386 420 Z"]],
    front: [["hair", pointedBeard], ["hair", moustache],
      ["hood", "M130 330 C122 200 174 96 256 92 C338 96 390 200 382 330 C360 240 326 150 256 150 C186 150 152 240 130 330 Z"]],
    colours: { hood: ["#8fa05a", "#46511c"] }, brows: true,
  },
  {
    // Marta Ringweave: hair in a bun and silver rings at her ears, in mail.
    name: "marta-ringweave", bust: ["#dfe4e8", "#7c8791"], hair: ["#b5583a", "#6a2a16"],
    back: [["hair", "M256 58 C286 58 306 80 306 104 C306 130 286 148 256 148 C226 148 206 130 206 104 C206 80 226 58 256 58 Z"]],
    front: [["hair", fringe],
      ["ring", "M168 270 C158 270 152 280 152 290 C152 300 158 308 168 308 C178 308 184 300 184 290 C184 280 178 270 168 270 Z"],
      ["ring", "M344 270 C334 270 328 280 328 290 C328 300 334 308 344 308 C354 308 360 300 360 290 C360 280 354 270 344 270 Z"]],
    colours: { ring: ["#ffffff", "#9aa6b0"] }, smile: true,
  },
  {
    // Wren Fletcher: a feathered cap over short hair, in forest green.
    name: "wren-fletcher", bust: ["#7cc46a", "#2f6e24"], hair: ["#c9823e", "#7a4414"],
    back: [], front: [["hair", shortHair],
      ["cap", "M146 196 C160 126 226 96 300 104 C350 110 378 142 384 186 C330 168 220 168 146 196 Z"],
      ["feather", "M326 150 C350 96 396 58 452 44 C436 96 392 142 338 166 Z"]],
    colours: { cap: ["#4f9a3e", "#1f4c16"], feather: ["#f4e3a0", "#d9a93a"] }, smile: true,
  },
  {
    // Lady Selenne: long dark hair under a silver circlet, a gem at her throat.
    name: "lady-selenne", bust: ["#6fe0c4", "#17806d"], hair: ["#3c2c4a", "#140c1e"],
    back: [["hair", longHairBack]],
    front: [["hair", fringe],
      ["circlet", "M186 150 C210 136 232 130 256 130 C280 130 302 136 326 150 L320 164 C298 152 278 148 256 148 C234 148 214 152 192 164 Z"],
      ["gem", "M256 112 L274 136 L256 160 L238 136 Z"],
      ["gem", "M256 392 L280 420 L256 448 L232 420 Z"]],
    colours: { circlet: ["#ffffff", "#a9b4bd"], gem: ["#c9b3ff", "#6a4fb5"] }, smile: true,
  },
  {
    // Ysolde Runewright: a wide-brimmed pointed hat over long fair hair, a rune on her robe.
    name: "ysolde-runewright", bust: ["#b59cf0", "#553a9e"], hair: ["#f3dc9a", "#b89040"],
    back: [["hair", longHairBack]],
    front: [["hair", fringe],
      ["hat", "M100 176 C120 150 190 140 256 140 C322 140 392 150 412 176 C392 196 320 204 256 204 C192 204 120 196 100 176 Z"],
      ["hat", "M186 160 C200 110 222 60 246 22 C262 40 270 60 290 70 C300 100 316 130 326 160 C300 168 212 168 186 160 Z"],
      ["rune", "M248 404 L264 404 L264 436 L284 420 L292 432 L264 454 L264 490 L248 490 Z"]],
    colours: { hat: ["#7a5cc8", "#34206e"], rune: ["#fff0c8", "#d9b46a"] }, smile: true,
  },
  {
    // Borin Platehand: a horned helm and a broad red beard, in bronze plate.
    name: "borin-platehand", bust: ["#ffc27a", "#a85e1c"], hair: ["#e0703c", "#8e3414"],
    back: [],
    front: [["hair", "M164 240 C156 350 196 408 256 414 C316 408 356 350 348 240 C330 296 300 310 256 310 C212 310 182 296 164 240 Z"],
      ["hair", moustache],
      ["helm", "M160 206 C160 136 202 100 256 100 C310 100 352 136 352 206 Z"],
      ["helm", "M240 206 L272 206 L272 250 L256 268 L240 250 Z"],
      ["horn", "M170 176 C124 166 98 124 104 70 C132 104 158 126 190 138 Z"],
      ["horn", "M342 176 C388 166 414 124 408 70 C380 104 354 126 322 138 Z"]],
    colours: { helm: ["#d5dbe0", "#6f7a85"], horn: ["#fff4dc", "#c9b089"] }, brows: true,
  },
  {
    // Archmage Caldus: a tall starred hat and a flowing white beard, in deep blue.
    name: "archmage-caldus", bust: ["#6cb4f0", "#1f5a9e"], hair: ["#ffffff", "#b9c4cc"],
    back: [],
    front: [["hair", longBeard], ["hair", moustache],
      ["hat", "M112 180 C132 156 196 146 256 146 C316 146 380 156 400 180 C380 200 316 208 256 208 C196 208 132 200 112 180 Z"],
      ["hat", "M178 166 C196 110 240 46 318 8 C300 56 302 112 336 166 C300 176 214 176 178 166 Z"],
      ["star", "M250 92 L258 110 L278 112 L262 124 L268 144 L250 132 L232 144 L238 124 L222 112 L242 110 Z"]],
    colours: { hat: ["#3a7ad9", "#173a78"], star: ["#fff0a0", "#e0b030"] }, brows: true,
  },
];

const shadow = `<filter id="s" x="-10%" y="-10%" width="120%" height="120%"><feGaussianBlur in="SourceAlpha" stdDeviation="6"/><feOffset dy="10" result="b"/><feComponentTransfer in="b" result="sh"><feFuncA type="linear" slope="0.35"/></feComponentTransfer><feMerge><feMergeNode in="sh"/><feMergeNode in="SourceGraphic"/></feMerge></filter>`;

const gradient = (id, [top, bottom]) =>
  `<linearGradient id="${id}" x1="0" y1="0" x2="0" y2="1"><stop offset="0" stop-color="${top}"/><stop offset="1" stop-color="${bottom}"/></linearGradient>`;
const shape = (d, fill) =>
  `<path d="${d}" fill="url(#${fill})" stroke="${outline}" stroke-width="12" stroke-linejoin="round" paint-order="stroke fill"/>`;

const manifest = [];
managers.forEach((m, line) => {
  const colours = { bust: m.bust, hair: m.hair, skin, ...(m.colours ?? {}) };
  const defs = Object.entries(colours).map(([id, pair]) => gradient(id, pair)).join("");
  const parts = [
    ...m.back.map(([fill, d]) => shape(d, fill)),
    shape(bust, "bust"), shape(neck, "skin"), shape(head, "skin"),
    m.brows ? brows : "", eyes, m.smile ? smile : "",
    ...m.front.map(([fill, d]) => shape(d, fill)),
  ].join("\n");
  const pad = 28;
  const svg = `<svg xmlns="http://www.w3.org/2000/svg" viewBox="${-pad} ${-pad} ${512 + 2 * pad} ${512 + 2 * pad}">
<defs>${defs}${shadow}</defs>
<g filter="url(#s)">
${parts}
</g>
</svg>
`;
  writeFileSync(join(outDir, `${m.name}.svg`), svg);
  manifest.push({ name: m.name, file: `${m.name}.png`, line });
});
console.log(`wrote ${manifest.length} portraits`);
