# Reference outputs for RandomCreatorTests, from L'Ecuyer's published LFSR113 step
# (masks and xor, 32-bit words). Run: python3 lfsr113_reference.py
M = 0xFFFFFFFF


def lfsr113(z):
    z1, z2, z3, z4 = z
    b = (((z1 << 6) & M) ^ z1) >> 13
    z1 = (((z1 & 4294967294) << 18) & M) ^ b
    b = (((z2 << 2) & M) ^ z2) >> 27
    z2 = (((z2 & 4294967288) << 2) & M) ^ b
    b = (((z3 << 13) & M) ^ z3) >> 21
    z3 = (((z3 & 4294967280) << 7) & M) ^ b
    b = (((z4 << 3) & M) ^ z4) >> 12
    z4 = (((z4 & 4294967168) << 13) & M) ^ b
    return (z1, z2, z3, z4), z1 ^ z2 ^ z3 ^ z4


def run(count, modulus=None):
    z, out = (5, 13, 29, 137), []
    for _ in range(count):
        z, v = lfsr113(z)
        out.append(v if modulus is None else v % modulus)
    return z, out


z, raw = run(10)
print("raw:", ", ".join(f"{v}UL" for v in raw))
print("state after 10:", ", ".join(f"{v}UL" for v in z))
print("mod 100:", ", ".join(str(v) for v in run(10, 100)[1]))
print("mod 7:", ", ".join(str(v) for v in run(10, 7)[1]))
print("mod 4294967295 as int32:", ", ".join(str(v - (1 << 32) if v >= 1 << 31 else v) for v in run(3, 4294967295)[1]))
