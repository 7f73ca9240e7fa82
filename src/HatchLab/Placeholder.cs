namespace HatchLab; internal static class Placeholder {}
