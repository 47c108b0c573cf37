#!/bin/bash
# The balance table on a Slurm cluster: one array task per shard, each playing shard
# SLURM_ARRAY_TASK_ID of SLURM_ARRAY_TASK_COUNT into results/shard-K beside this script's working
# folder (shared between the nodes). Submit from the folder holding a published game with the
# balance lab in ./app (the release archives have none):
#   dotnet publish src/TractorSiege -c Release -r linux-x64 -p:BalanceLab=true -o app
#   sbatch deploy/balance-array.sbatch
# then merge once every task has ended (docs/balance.md), or chain it:
#   sbatch --dependency=afterok:JOBID --wrap 'app/TractorSiege --merge results/shard-* --out results/table'
#SBATCH --job-name=tractor-siege-balance
#SBATCH --array=1-8
#SBATCH --cpus-per-task=8
#SBATCH --mem=4G
#SBATCH --time=00:30:00
#SBATCH --output=results/shard-%a.log
set -euo pipefail
SEED_BASE=${SEED_BASE:-1000}
exec app/TractorSiege --balance --seeds 128 --seed "$SEED_BASE" \
  --skill 1,0.5 --spending none,shop --jobs "$SLURM_CPUS_PER_TASK" \
  --shard "$SLURM_ARRAY_TASK_ID/$SLURM_ARRAY_TASK_COUNT" --out "results/shard-$SLURM_ARRAY_TASK_ID"
