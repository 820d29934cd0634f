"""The photo benchmark's measurements (run through photo.sh): quality over several seeds, times in
interleaved rounds, and whole-command start-up on a small picture with hyperfine."""
import argparse, json, os, platform, statistics, subprocess, sys, time, warnings

import numpy as np
from PIL import Image
from sklearn.cluster import KMeans
import sklearn, threadpoolctl

p = argparse.ArgumentParser()
p.add_argument("--cli", required=True)
p.add_argument("--build", default="")
p.add_argument("--photo", required=True)
p.add_argument("--small", required=True)
p.add_argument("--work", required=True)
p.add_argument("--out", required=True)
p.add_argument("--k", type=int, default=16)
p.add_argument("--rounds", type=int, default=5)
p.add_argument("--seeds", type=int, default=8)
args = p.parse_args()
warnings.filterwarnings("ignore")
k, work = args.k, args.work


def run(cmd):
    t = time.perf_counter()
    r = subprocess.run(cmd, capture_output=True, text=True)
    if r.returncode != 0:
        raise RuntimeError(f"{' '.join(cmd)} failed: {r.stderr.strip()}")
    return (time.perf_counter() - t) * 1000, r.stdout


def fields(text):
    return dict(kv.split("=", 1) for kv in text.split())


def sse(reduced):
    return int(fields(run([args.cli, "compare", args.photo, reduced])[1])["sse"])


def ours(*extra, out="ours.png"):
    """In-process milliseconds (median of 3 warm runs), cores used and the output file."""
    dst = os.path.join(work, out)
    f = fields(run([args.cli, args.photo, str(k), dst, "--stats", "--repeat", "3", *extra])[1])
    return float(f["time_ms"]), float(f["cores"]), dst


img = np.asarray(Image.open(args.photo).convert("RGBA"))
mask = img[:, :, 3] > 0
x = img[mask][:, :3].astype(np.float32) / 255.0


def sklearn_fit(seed, save=None):
    t = time.perf_counter()
    km = KMeans(n_clusters=k, init="k-means++", n_init=1, max_iter=100, random_state=seed).fit(x)
    labels = km.predict(x)
    ms = (time.perf_counter() - t) * 1000
    if save:
        centres = np.clip(np.round(km.cluster_centers_ * 255), 0, 255).astype(np.uint8)
        out = np.zeros_like(img)
        out[mask, :3] = centres[labels]
        out[mask, 3] = 255
        Image.fromarray(out, "RGBA").save(save)
    return ms


# Quality: one seed at a time for both k-means, and our best of all those seeds.
seeds = list(range(1, args.seeds + 1))
ours_sse = [sse(ours("--seed", str(s))[2]) for s in seeds]
best_sse = sse(ours("--seed", "1", "--tries", str(args.seeds), out="best.png")[2])
sk_sse = []
for s in seeds:
    dst = os.path.join(work, f"sk{s}.png")
    sklearn_fit(s - 1, save=dst)
    sk_sse.append(sse(dst))
pq_png, im_png = os.path.join(work, "pq.png"), os.path.join(work, "im.png")
pq_cmd = ["pngquant", "--nofs", "--force", "--output", pq_png, str(k), args.photo]
im_cmd = ["/usr/bin/convert", args.photo, "-dither", "None", "-colors", str(k), im_png]
run(pq_cmd)
run(im_cmd)
pq_sse, im_sse = sse(pq_png), sse(im_png)

# Times: every tool once per round, rounds interleaved so the machine's load falls on all alike.
t = {name: [] for name in ("ours", "ours1", "best", "sk", "cmd", "pq", "im")}
cores = []
for r in range(args.rounds):
    ms, c, _ = ours("--seed", "1")
    t["ours"].append(ms)
    cores.append(c)
    t["ours1"].append(ours("--seed", "1", "--threads", "1")[0])
    t["best"].append(ours("--seed", "1", "--tries", str(args.seeds), out="best.png")[0])
    t["sk"].append(sklearn_fit(0))
    t["cmd"].append(run([args.cli, args.photo, str(k), os.path.join(work, "cmd.png"), "--seed", "1"])[0])
    t["pq"].append(run(pq_cmd)[0])
    t["im"].append(run(im_cmd)[0])
    print(f"round {r + 1}: ours {t['ours'][-1]:.1f} ms, sklearn {t['sk'][-1]:.0f} ms", file=sys.stderr)
m = {name: statistics.median(v) for name, v in t.items()}

# Start-up: whole commands on a 64×64 picture, hyperfine without a shell.
small = os.path.join(work, "small.json")
subprocess.run(["hyperfine", "-N", "--warmup", "10", "--runs", "200", "--export-json", small,
                f"{args.cli} {args.small} 12 {os.path.join(work, 'small-ours.png')}",
                f"pngquant --nofs --force --output {os.path.join(work, 'small-pq.png')} 12 {args.small}",
                f"/usr/bin/convert {args.small} -dither None -colors 12 {os.path.join(work, 'small-im.png')}"],
               check=True, capture_output=True)
hf = [(r["median"] * 1000, r["mean"] * 1000, r["stddev"] * 1000) for r in json.load(open(small))["results"]]

blas = "; ".join(f"{i['internal_api']} x{i['num_threads']}" for i in threadpoolctl.threadpool_info())
load = os.getloadavg()[0]
med = statistics.median
lines = [
    f"Machine: {os.cpu_count()} cores, {platform.machine()}, load average {load:.1f} at the end; scikit-learn {sklearn.__version__} ({blas}).",
    f"Palette CLI build: {args.build}. Picture: `tessera-palette generate photo 1024x768` ({x.shape[0]:,} opaque pixels), K = {k}.",
    f"Times are medians of {args.rounds} interleaved rounds; ours in-process is itself the median of 3 warm runs in one process.",
    "",
    "| what | ms | ratio |",
    "|---|---:|---:|",
    f"| ours, one seed, all cores (in-process; {med(cores):.1f} cores busy) | {m['ours']:.1f} | 1 |",
    f"| ours, one seed, one thread (in-process) | {m['ours1']:.1f} | {m['ours1'] / m['ours']:.2f} |",
    f"| ours, best of {args.seeds} seeds (in-process) | {m['best']:.1f} | {m['best'] / m['ours']:.2f} |",
    f"| scikit-learn KMeans n_init=1 fit + predict (in-process) | {m['sk']:.0f} | {m['sk'] / m['ours']:.1f} |",
    f"| ours, whole command | {m['cmd']:.0f} | 1 |",
    f"| pngquant --nofs, whole command | {m['pq']:.0f} | {m['pq'] / m['cmd']:.2f} |",
    f"| ImageMagick convert -colors, whole command | {m['im']:.0f} | {m['im'] / m['cmd']:.2f} |",
    "",
    "Ratios: in-process rows over ours one seed all cores; whole-command rows over ours whole command.",
    "",
    f"SSE (sum of squared 8-bit RGB errors) over seeds {seeds[0]}–{seeds[-1]} (scikit-learn's random_state one lower):",
    f"- ours, one seed: {', '.join(map(str, ours_sse))} (median {med(ours_sse):.0f}); best of the {args.seeds}: {best_sse}",
    f"- scikit-learn: {', '.join(map(str, sk_sse))} (median {med(sk_sse):.0f})",
    f"- ours/scikit-learn: seed 1 {ours_sse[0] / sk_sse[0]:.3f}, medians {med(ours_sse) / med(sk_sse):.3f}, best of {args.seeds} / best of scikit-learn's {best_sse / min(sk_sse):.3f}, best of {args.seeds} / scikit-learn's median {best_sse / med(sk_sse):.3f}",
    f"- pngquant {pq_sse} ({pq_sse / med(sk_sse):.3f} of scikit-learn's median), ImageMagick {im_sse} ({im_sse / med(sk_sse):.3f})",
    "",
    "Whole command on a 64×64 picture (`generate art 64`, K = 12), hyperfine -N, 10 warm-up runs, 200 runs:",
    "",
    "| command | median ms | mean ± σ ms |",
    "|---|---:|---:|",
]
for name, (median, mean, sd) in zip(("ours (tessera-palette)", "pngquant", "ImageMagick convert"), hf):
    lines.append(f"| {name} | {median:.1f} | {mean:.1f} ± {sd:.1f} |")
with open(args.out, "w") as f:
    f.write("\n".join(lines) + "\n")
print("\n".join(lines))
