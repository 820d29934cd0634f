"""Runs the palette CLI, scikit-learn's KMeans, pngquant and ImageMagick on generated pictures
and writes a Markdown table of times, ratios and quality (run through run.sh)."""
import argparse, os, platform, shutil, statistics, subprocess, sys, tempfile, time

import numpy as np
from PIL import Image
from sklearn.cluster import KMeans
import sklearn, threadpoolctl

p = argparse.ArgumentParser()
p.add_argument("--cli", required=True)
p.add_argument("--out", required=True)
p.add_argument("--build", default="")
p.add_argument("--sizes", default="32,64,128,256,512")
p.add_argument("--ks", default="8,12,32")
p.add_argument("--repeat", type=int, default=3)
args = p.parse_args()
sizes = [int(s) for s in args.sizes.split(",")]
ks = [int(k) for k in args.ks.split(",")]
work = tempfile.mkdtemp(prefix="palette-bench-")


def run(cmd):
    t = time.perf_counter()
    r = subprocess.run(cmd, capture_output=True, text=True)
    dt = (time.perf_counter() - t) * 1000
    if r.returncode != 0:
        raise RuntimeError(f"{cmd[0]} failed: {r.stderr.strip()}")
    return dt, r.stdout


def fields(text):
    return dict(kv.split("=", 1) for kv in text.split())


def quality(original, reduced):
    _, out = run([args.cli, "compare", original, reduced])
    f = fields(out)
    return int(f["sse"]), float(f["psnr"]), int(f["colors"])


def sklearn_reduce(src, k, dst):
    img = np.asarray(Image.open(src).convert("RGBA"))
    mask = img[:, :, 3] > 0
    x = img[mask][:, :3].astype(np.float32) / 255.0
    times = []
    for seed in range(args.repeat):
        t = time.perf_counter()
        km = KMeans(n_clusters=k, init="k-means++", n_init=1, max_iter=100, random_state=seed).fit(x)
        labels = km.predict(x)
        times.append((time.perf_counter() - t) * 1000)
    centres = np.clip(np.round(km.cluster_centers_ * 255), 0, 255).astype(np.uint8)
    out = np.zeros_like(img)
    out[mask, :3] = centres[labels]
    out[mask, 3] = 255
    Image.fromarray(out, "RGBA").save(dst)
    return statistics.median(times)


rows = []
import warnings
warnings.filterwarnings("ignore")
for kind in ("art", "gradient"):
    for size in sizes:
        src = os.path.join(work, f"{kind}{size}.png")
        run([args.cli, "generate", kind, str(size), src])
        for k in ks:
            row = {"kind": kind, "size": size, "k": k}
            dst = os.path.join(work, f"ours-{kind}{size}-{k}.png")
            wall = [run([args.cli, src, str(k), dst, "--seed", "1"])[0] for _ in range(args.repeat)]
            _, out = run([args.cli, src, str(k), dst, "--stats", "--seed", "1", "--repeat", str(args.repeat)])
            row["ours"] = (float(fields(out)["time_ms"]), statistics.median(wall), quality(src, dst))
            dst4 = os.path.join(work, f"ours4-{kind}{size}-{k}.png")
            _, out = run([args.cli, src, str(k), dst4, "--stats", "--seed", "1", "--tries", "4", "--repeat", str(args.repeat)])
            row["ours4"] = (float(fields(out)["time_ms"]), quality(src, dst4))

            dst = os.path.join(work, f"sk-{kind}{size}-{k}.png")
            row["sklearn"] = (sklearn_reduce(src, k, dst), quality(src, dst))

            dst = os.path.join(work, f"pq-{kind}{size}-{k}.png")
            wall = [run(["pngquant", "--nofs", "--force", "--output", dst, str(k), src])[0] for _ in range(args.repeat)]
            row["pngquant"] = (statistics.median(wall), quality(src, dst))

            dst = os.path.join(work, f"im-{kind}{size}-{k}.png")
            wall = [run(["/usr/bin/convert", src, "-dither", "None", "-colors", str(k), dst])[0] for _ in range(args.repeat)]
            row["convert"] = (statistics.median(wall), quality(src, dst))
            rows.append(row)
            print(f"{kind} {size} k={k}: ours {row['ours'][0]:.1f} ms, sklearn {row['sklearn'][0]:.1f} ms", file=sys.stderr)

blas = "; ".join(f"{i['internal_api']} {i.get('version')} {i.get('architecture') or ''} x{i['num_threads']}".strip()
                 for i in threadpoolctl.threadpool_info())
lines = [
    f"Machine: {os.cpu_count()} cores, {platform.processor() or platform.machine()}; scikit-learn {sklearn.__version__} ({blas}).",
    f"Palette CLI build: {args.build}.",
    f"Median of {args.repeat} runs. Times in ms. 'in-proc' is clustering and painting inside a warm process (the CLI's",
    "--repeat; scikit-learn's fit+predict, n_init=1, k-means++, max_iter=100); 'cmd' is the whole command with process",
    "start. Ratios are the other tool's time over ours: sklearn against our in-process time, pngquant and convert",
    "against our whole command. 'ours×4' keeps the best of 4 seeds (--tries 4), in-process.",
    "Quality over opaque pixels: SSE (sum of squared 8-bit RGB errors), PSNR in dB, colours produced.",
    "",
    "| picture | K | ours in-proc | ours cmd | sklearn | ×sk | pngquant | ×pq | convert | ×im | ours×4 | SSE ours / ours×4 / sk / pq / im | PSNR ours / ours×4 / sk / pq / im | colours ours / sk / pq / im |",
    "|---|---|---|---|---|---|---|---|---|---|---|---|---|---|",
]
for r in rows:
    oi, ow, oq = r["ours"]
    st, sq = r["sklearn"]
    pt, pq = r["pngquant"]
    ct, cq = r["convert"]
    ft, fq = r["ours4"]
    qs = [oq, fq, sq, pq, cq]
    lines.append(
        f"| {r['kind']} {r['size']}² | {r['k']} | {oi:.1f} | {ow:.0f} | {st:.1f} | {st / oi:.1f} | {pt:.0f} | {pt / ow:.2f} | {ct:.0f} | {ct / ow:.2f} | {ft:.1f} | "
        + " / ".join(str(q[0]) for q in qs) + " | " + " / ".join(f"{q[1]:.2f}" for q in qs) + " | "
        + " / ".join(str(q[2]) for q in [oq, sq, pq, cq]) + " |")
with open(args.out, "w") as f:
    f.write("\n".join(lines) + "\n")
shutil.rmtree(work, ignore_errors=True)
print("\n".join(lines))
