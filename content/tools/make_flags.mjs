#!/usr/bin/env node
// Builds the flag atlas of the player-identity service from the public-domain flag pictures of the
// npm package svg-country-flags, once; the results are committed:
//   content/assets/Flags/FlagAtlas.png       every flag, fitted into a 60 x 40 cell (aspect kept)
//   content/assets/Flags/FlagAtlasCuts.tsv   the cut list: name, x, y, width, height (y from the bottom)
//   content/assets/Flags/LICENSE-flags.txt   the package's licence statement
//   content/assets/Data/CountryNames.txt     the country list, one name per line, in atlas order
// The flags are named by content/tools/flag_countries.tsv (ISO code -> English region name).
// Needs node and npm (the registry); run from anywhere: node content/tools/make_flags.mjs
import { execFileSync } from 'node:child_process';
import { mkdtempSync, readFileSync, writeFileSync, mkdirSync, rmSync } from 'node:fs';
import { createRequire } from 'node:module';
import { tmpdir } from 'node:os';
import { join, dirname } from 'node:path';
import { fileURLToPath } from 'node:url';

const FLAGS_PACKAGE = 'svg-country-flags@1.2.10';
const PNG_PACKAGE = 'pngjs@7.0.0';
const CELL_W = 60, CELL_H = 40, PAD = 2, COLUMNS = 16;

const here = dirname(fileURLToPath(import.meta.url));
const contentDir = join(here, '..');
const work = mkdtempSync(join(tmpdir(), 'flags-'));

function unpack(spec, into) {
  const file = execFileSync('npm', ['pack', spec, '--silent'], { cwd: work, encoding: 'utf8' }).trim().split('\n').pop();
  mkdirSync(join(work, into), { recursive: true });
  execFileSync('tar', ['xzf', file, '-C', into, '--strip-components=1'], { cwd: work });
  return join(work, into);
}

try {
  const flagsDir = unpack(FLAGS_PACKAGE, 'flags');
  const pngDir = unpack(PNG_PACKAGE, 'pngjs');
  const { PNG } = createRequire(import.meta.url)(join(pngDir, 'lib', 'png.js'));

  const countries = readFileSync(join(here, 'flag_countries.tsv'), 'utf8')
    .split('\n').filter(l => l.length > 0 && !l.startsWith('#'))
    .map(l => { const [code, name] = l.split('\t'); return { code, name }; })
    .sort((a, b) => a.name.localeCompare(b.name, 'en'));

  const rows = Math.ceil(countries.length / COLUMNS);
  const atlasW = COLUMNS * (CELL_W + 2 * PAD), atlasH = rows * (CELL_H + 2 * PAD);
  const atlas = new PNG({ width: atlasW, height: atlasH });
  atlas.data.fill(0);
  const cuts = ['# name\tx\ty\twidth\theight (pixels, y from the bottom of the atlas)'];

  countries.forEach(({ code, name }, i) => {
    const src = PNG.sync.read(readFileSync(join(flagsDir, 'png100px', code.toLowerCase() + '.png')));
    const scale = Math.min(CELL_W / src.width, CELL_H / src.height);
    const w = Math.max(1, Math.round(src.width * scale)), h = Math.max(1, Math.round(src.height * scale));
    const left = (i % COLUMNS) * (CELL_W + 2 * PAD) + PAD;
    const top = Math.floor(i / COLUMNS) * (CELL_H + 2 * PAD) + PAD;
    // box filter: every target pixel averages the source pixels it covers (alpha-weighted colour)
    for (let y = 0; y < h; y++) {
      const y0 = y * src.height / h, y1 = (y + 1) * src.height / h;
      for (let x = 0; x < w; x++) {
        const x0 = x * src.width / w, x1 = (x + 1) * src.width / w;
        let r = 0, g = 0, b = 0, a = 0, area = 0;
        for (let sy = Math.floor(y0); sy < Math.ceil(y1); sy++) {
          const wy = Math.min(sy + 1, y1) - Math.max(sy, y0);
          for (let sx = Math.floor(x0); sx < Math.ceil(x1); sx++) {
            const wx = Math.min(sx + 1, x1) - Math.max(sx, x0);
            const k = wx * wy, o = (sy * src.width + sx) * 4, al = src.data[o + 3] / 255;
            r += src.data[o] * al * k; g += src.data[o + 1] * al * k; b += src.data[o + 2] * al * k;
            a += al * k; area += k;
          }
        }
        const o = ((top + y) * atlasW + left + x) * 4;
        atlas.data[o] = a > 0 ? Math.round(r / a) : 0;
        atlas.data[o + 1] = a > 0 ? Math.round(g / a) : 0;
        atlas.data[o + 2] = a > 0 ? Math.round(b / a) : 0;
        atlas.data[o + 3] = Math.round(255 * a / area);
      }
    }
    cuts.push([name, left, atlasH - top - h, w, h].join('\t'));
  });

  const flagsOut = join(contentDir, 'assets', 'Flags');
  mkdirSync(flagsOut, { recursive: true });
  writeFileSync(join(flagsOut, 'FlagAtlas.png'), PNG.sync.write(atlas, { colorType: 6 }));
  writeFileSync(join(flagsOut, 'FlagAtlasCuts.tsv'), cuts.join('\n') + '\n');

  const pkg = JSON.parse(readFileSync(join(flagsDir, 'package.json'), 'utf8'));
  const readme = readFileSync(join(flagsDir, 'README.md'), 'utf8');
  const statement = readme.split('\n\n').find(p => p.includes('public domain')) ?? '';
  writeFileSync(join(flagsOut, 'LICENSE-flags.txt'),
    `The flag pictures of FlagAtlas.png are scaled-down copies of the PNG flags of the npm package\n` +
    `${pkg.name} ${pkg.version} by ${pkg.author} (${pkg.homepage}), licence "${pkg.license}".\n` +
    `The package's own statement (README.md):\n\n${statement.trim()}\n`);

  mkdirSync(join(contentDir, 'assets', 'Data'), { recursive: true });
  writeFileSync(join(contentDir, 'assets', 'Data', 'CountryNames.txt'), countries.map(c => c.name).join('\n') + '\n');
  console.log(`${countries.length} flags, atlas ${atlasW} x ${atlasH}`);
} finally {
  rmSync(work, { recursive: true, force: true });
}
