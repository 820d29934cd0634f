// The board's vibrations are the haptics manager's strengths.
global using HapticStrength = Tessera.Game.Shell.HapticsManager.strength;
