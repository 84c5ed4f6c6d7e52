#!/usr/bin/env bash
# Lands the current branch of a worktree onto main: rebase on main, build, fast-forward main.
# Usage (inside your worktree): bash /work/main/tools/land.sh
set -euo pipefail
exec 9>/tmp/vorn-land.lock
flock 9
branch=$(git rev-parse --abbrev-ref HEAD)
[ "$branch" != "main" ] || { echo "run this in your own worktree branch"; exit 1; }
if [ -n "$(git status --porcelain --untracked-files=no)" ]; then echo "commit your changes first"; exit 1; fi
git rebase main || { echo "REBASE CONFLICT: resolve (git status), 'git rebase --continue', then run land.sh again"; exit 1; }
dotnet build Vorn.slnx -c Debug -nologo -v q 2>&1 | grep -E 'error|rror\(s\)' | head -20
if ! dotnet build Vorn.slnx -c Debug -nologo -v q >/dev/null 2>&1; then echo "BUILD FAILED after rebase: fix, commit, land again"; exit 1; fi
old=$(git rev-parse main)
git merge-base --is-ancestor "$old" HEAD || { echo "main moved; run again"; exit 1; }
git update-ref refs/heads/main HEAD "$old"
echo "landed $(git rev-parse --short HEAD) on main"
