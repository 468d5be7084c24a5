// Writes one recoloured SVG per row of icons.tsv from the game-icons data, plus a manifest.
// Usage: node icon-svgs.mjs <icons.json> <icons.tsv> <out dir>
import { readFileSync, writeFileSync, mkdirSync } from "node:fs";
import { join } from "node:path";

const [iconsJson, table, outDir] = process.argv.slice(2);
if (!outDir) {
  console.error("usage: node icon-svgs.mjs <icons.json> <icons.tsv> <out dir>");
  process.exit(2);
}
const set = JSON.parse(readFileSync(iconsJson, "utf8"));
const size = set.width ?? 512;
const outline = "#2b1a0e";
mkdirSync(outDir, { recursive: true });

const rows = readFileSync(table, "utf8").split("\n")
  .filter((l) => l.trim() && !l.startsWith("#"))
  .map((l) => l.split("\t"));

const manifest = [];
let line = 0; // rows marked "line:" are the product lines, in their numbered order
// Optional columns: the package's name for the icon when the file is named otherwise, a short badge (a
// number) drawn on its lower right, so variants of one picture tell apart at a glance, and an emblem ("x y r":
// a brass disc laid over a part of the picture that does not belong to the game's version of it).
for (const [name, author, role, top, bottom, source, badge, emblem] of rows) {
  const icon = set.icons[source || name];
  if (!icon) throw new Error(`icon ${source || name} is not in the package`);
  if (!author) throw new Error(`icon ${name} has no author: credit it before shipping`);
  // A dark outline under the fill keeps the icon readable on parchment and on wood alike.
  const body = icon.body
    .replaceAll('fill="currentColor"', 'fill="url(#g)" stroke="' + outline + '" stroke-width="18" stroke-linejoin="round" paint-order="stroke fill"');
  // Built from plain filter primitives: librsvg 2.54 renders feDropShadow as an empty image.
  const pad = 28;
  const svg = `<svg xmlns="http://www.w3.org/2000/svg" viewBox="${-pad} ${-pad} ${size + 2 * pad} ${size + 2 * pad}">
<defs>
<linearGradient id="g" x1="0" y1="0" x2="0" y2="1"><stop offset="0" stop-color="${top}"/><stop offset="1" stop-color="${bottom}"/></linearGradient>
<filter id="s" x="-10%" y="-10%" width="120%" height="120%"><feGaussianBlur in="SourceAlpha" stdDeviation="6"/><feOffset dy="10" result="b"/><feComponentTransfer in="b" result="sh"><feFuncA type="linear" slope="0.35"/></feComponentTransfer><feMerge><feMergeNode in="sh"/><feMergeNode in="SourceGraphic"/></feMerge></filter>
</defs>
<g filter="url(#s)">${body}${emblem ? emblemSvg(emblem) : ""}</g>${badge ? badgeSvg(badge) : ""}
</svg>
`;
  writeFileSync(join(outDir, `${name}.svg`), svg);
  const entry = { name, file: `${name}.png`, role, author, top, bottom };
  if (source) entry.source = source;
  if (badge) entry.badge = badge;
  if (emblem) entry.emblem = emblem;
  if (role.startsWith("line:")) entry.line = line++;
  manifest.push(entry);
}
// A brass disc with a ring, outlined like the picture under it.
function emblemSvg(place) {
  const [x, y, r] = place.split(" ").map(Number);
  return `<circle cx="${x}" cy="${y}" r="${r}" fill="#e9b949" stroke="${outline}" stroke-width="18"/>`
    + `<circle cx="${x}" cy="${y}" r="${r * 0.55}" fill="none" stroke="#a8741c" stroke-width="14"/>`;
}

// A dark round plate with the text in cream, at the lower right, over the picture.
function badgeSvg(text) {
  const r = text.length > 1 ? 138 : 118;
  const cx = size - r + 10, cy = size - r + 14;
  const fontSize = text.length > 1 ? 190 : 200;
  return `
<g><circle cx="${cx}" cy="${cy}" r="${r}" fill="${outline}" stroke="#f3e2b3" stroke-width="14"/>
<text x="${cx}" y="${cy}" dy="0.35em" text-anchor="middle" font-family="DejaVu Sans" font-weight="bold" font-size="${fontSize}" fill="#f3e2b3">${text}</text></g>`;
}

writeFileSync(join(outDir, "icons.json"), JSON.stringify({
  source: "game-icons.net",
  licence: "CC BY 3.0",
  note: "recoloured and rasterised from the original SVGs",
  icons: manifest,
}, null, 2) + "\n");
console.log(`wrote ${manifest.length} SVGs`);
