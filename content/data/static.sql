-- The game's static tables; the scripts read them at launch (Release/db/static.db). Row ids run 1 … n in every
-- table, since the scripts read a table by row index.

-- Names and descriptions of the things below, in every language the game speaks.
CREATE TABLE text(id INTEGER PRIMARY KEY, key TEXT NOT NULL UNIQUE, zh_cn TEXT NOT NULL, en TEXT NOT NULL);
INSERT INTO text(id, key, zh_cn, en) VALUES
  (1, 'weapon_1', '野战步枪', 'Field Rifle'),
  (2, 'weapon_1_info', '均衡可靠：一枪放倒普通敌人，每关 6 发子弹。', 'Steady and sure: drops a soldier in one shot. 6 bullets a stage.'),
  (3, 'weapon_2', '卡宾枪', 'Carbine'),
  (4, 'weapon_2_info', '子弹飞得快，伤害较低，每关 9 发子弹。', 'Fast bullets, light hits. 9 bullets a stage.'),
  (5, 'weapon_3', '重型狙击枪', 'Heavy Sniper'),
  (6, 'weapon_3_info', '一枪撂倒守卫，但子弹慢、只有 4 发。', 'Drops a guard in one shot, but slow bullets and only 4 a stage.'),
  (7, 'battle_1', '林边', 'Forest Edge'),
  (8, 'battle_1_info', '士兵在林边巡逻。', 'Soldiers patrol the edge of the wood.'),
  (9, 'battle_2', '油桶场', 'Barrel Yard'),
  (10, 'battle_2_info', '突击兵和守卫躲在油桶之间。', 'Raiders and guards hide among the barrels.'),
  (11, 'battle_3', '林线', 'Tree Line'),
  (12, 'battle_3_info', '队长带着精锐守在林线上。', 'The captain and his best hold the tree line.'),
  (13, 'difficulty_1', '简单', 'Easy'),
  (14, 'difficulty_2', '普通', 'Normal'),
  (15, 'difficulty_3', '困难', 'Hard');

-- Weapons: damage per hit and its roll (critVal × minCritPer … maxCritPer ten-thousandths), bullet speed, bullets per
-- stage, and the model, bullet and shot sound by resource name; holderScale sizes the model in the camp's holder.
CREATE TABLE weapon(id INTEGER PRIMARY KEY, nameKey TEXT NOT NULL, infoKey TEXT NOT NULL, damage INTEGER NOT NULL,
  critVal REAL NOT NULL, minCritPer INTEGER NOT NULL, maxCritPer INTEGER NOT NULL, speedRatio REAL NOT NULL,
  bullets INTEGER NOT NULL, modelPath TEXT NOT NULL, bulletPath TEXT NOT NULL, audioPath TEXT NOT NULL, holderScale REAL NOT NULL);
INSERT INTO weapon VALUES
  (1, 'weapon_1', 'weapon_1_info', 100, 1, 9000, 11500, 2.0, 6, 'Battle/Weapon/Sniper', 'Battle/Bullet/Bullet', 'Audio/shot', 198),
  (2, 'weapon_2', 'weapon_2_info', 75, 1, 8000, 12000, 3.2, 9, 'Battle/Weapon/Carbine', 'Battle/Bullet/Bullet', 'Audio/shot_light', 245),
  (3, 'weapon_3', 'weapon_3_info', 190, 1, 9500, 13000, 1.3, 4, 'Battle/Weapon/Marksman', 'Battle/Bullet/Bullet', 'Audio/shot_heavy', 165);

-- Battles, stages and their targets (maps, layouts, roles).
-- Battle names and descriptions; inserted without ids, after whatever text rows come before.
INSERT INTO text(key, zh_cn, en) VALUES
  ('battle_4', '油田黄昏', 'Oil Field at Dusk'),
  ('battle_4_info', '黄昏的油田里，工人还在干活：别误伤他们。', 'Dusk on the oil field. The workers are still at it: spare them.'),
  ('battle_5', '抽油机', 'Pumpjacks'),
  ('battle_5_info', '士兵在抽油机之间奔跑。', 'Soldiers run between the pumpjacks.'),
  ('battle_6', '火炬塔', 'Flare Stack'),
  ('battle_6_info', '头目守着火炬塔，手下轮流闪避。', 'The boss holds the flare stack; his men dodge in turn.'),
  ('battle_7', '雪山口', 'Snowy Pass'),
  ('battle_7_info', '雪地兵守着山口，路上有逃难的村民。', 'Snow troopers hold the pass; villagers flee along the road.'),
  ('battle_8', '瞭望塔', 'Watchtowers'),
  ('battle_8_info', '塔上的哨兵和雪中的跑兵。', 'Sentries on the towers, runners in the snow.'),
  ('battle_9', '风雪营地', 'Blizzard Camp'),
  ('battle_9_info', '风雪中的营地，头目和守卫等着你。', 'A camp in the blizzard: the boss and his guards wait for you.'),
  ('battle_10', '夜港', 'Harbour at Night'),
  ('battle_10_info', '夜里的港口，走私犯在集装箱间出没。', 'Night on the docks: smugglers slip between the containers.'),
  ('battle_11', '集装箱码头', 'Container Yard'),
  ('battle_11_info', '走私犯轮流闪避，码头工人夹在中间。', 'Smugglers dodge in turn, dockers caught between them.'),
  ('battle_12', '最后的货轮', 'The Last Freighter'),
  ('battle_12_info', '头目押着人质，最后一战。', 'The boss holds a hostage. The last fight.'),
  ('difficulty_4', '艰难', 'Tough'),
  ('difficulty_5', '极难', 'Brutal');

-- Battles in the order the camp lists them. unlockAfter is the battle to win first (0: open from the start);
-- reward is paid when the last stage is won; scene is the build index of the battle's map (3 forest, 4 oil field,
-- 5 snowy pass, 6 harbour).
CREATE TABLE battle(id INTEGER PRIMARY KEY, nameKey TEXT NOT NULL, infoKey TEXT NOT NULL, difficulty INTEGER NOT NULL,
  unlockAfter INTEGER NOT NULL, reward INTEGER NOT NULL, scene INTEGER NOT NULL);
INSERT INTO battle VALUES
  (1, 'battle_1', 'battle_1_info', 1, 0, 100, 3),
  (2, 'battle_2', 'battle_2_info', 1, 1, 200, 3),
  (3, 'battle_3', 'battle_3_info', 2, 2, 350, 3),
  (4, 'battle_4', 'battle_4_info', 2, 3, 400, 4),
  (5, 'battle_5', 'battle_5_info', 2, 4, 450, 4),
  (6, 'battle_6', 'battle_6_info', 3, 5, 500, 4),
  (7, 'battle_7', 'battle_7_info', 3, 6, 550, 5),
  (8, 'battle_8', 'battle_8_info', 3, 7, 600, 5),
  (9, 'battle_9', 'battle_9_info', 4, 8, 700, 5),
  (10, 'battle_10', 'battle_10_info', 4, 9, 800, 6),
  (11, 'battle_11', 'battle_11_info', 5, 10, 900, 6),
  (12, 'battle_12', 'battle_12_info', 5, 11, 1200, 6);

-- The stages of each battle in order; layout is the number of the stage layout file "Config/Battle/battle_{layout}.json",
-- which places the stage's targets in the order of the target table.
CREATE TABLE stage(id INTEGER PRIMARY KEY, battle INTEGER NOT NULL, ord INTEGER NOT NULL, layout INTEGER NOT NULL);
INSERT INTO stage VALUES
  (1, 1, 1, 101), (2, 1, 2, 102), (3, 1, 3, 103),
  (4, 2, 1, 201), (5, 2, 2, 202), (6, 2, 3, 203),
  (7, 3, 1, 301), (8, 3, 2, 302), (9, 3, 3, 303),
  (10, 4, 1, 401), (11, 4, 2, 402), (12, 4, 3, 403),
  (13, 5, 1, 501), (14, 5, 2, 502), (15, 5, 3, 503),
  (16, 6, 1, 601), (17, 6, 2, 602), (18, 6, 3, 603),
  (19, 7, 1, 701), (20, 7, 2, 702), (21, 7, 3, 703),
  (22, 8, 1, 801), (23, 8, 2, 802), (24, 8, 3, 803),
  (25, 9, 1, 901), (26, 9, 2, 902), (27, 9, 3, 903),
  (28, 10, 1, 1001), (29, 10, 2, 1002), (30, 10, 3, 1003),
  (31, 11, 1, 1101), (32, 11, 2, 1102), (33, 11, 3, 1103),
  (34, 12, 1, 1201), (35, 12, 2, 1202), (36, 12, 3, 1203);

-- Every stage's targets in layout order: the layout slot's name, the kind (staticId: 1xxx roles, 2001 barrel, 3001 bush),
-- model, AI file ('' for none), hit points, whether the stage needs it destroyed, and its coins and experience.
-- A role that is not a target is a bystander (11xx: villagers and dockers): the stage is lost when one dies.
CREATE TABLE target(id INTEGER PRIMARY KEY, stage INTEGER NOT NULL, ord INTEGER NOT NULL, name TEXT NOT NULL,
  staticId INTEGER NOT NULL, modelPath TEXT NOT NULL, aiFile TEXT NOT NULL, hp INTEGER NOT NULL, isTarget INTEGER NOT NULL,
  addCoin INTEGER NOT NULL, addExp INTEGER NOT NULL, modelScale REAL NOT NULL);
INSERT INTO target VALUES
  -- Forest Edge
  (1, 1, 1, 'soldier_left', 1001, 'Battle/Role/Soldier', '', 90, 1, 10, 5, 1),
  (2, 1, 2, 'soldier_right', 1001, 'Battle/Role/Soldier', '', 90, 1, 10, 5, 1),
  (3, 1, 3, 'bush_front', 3001, 'Battle/Grass/Bush', '', 0, 0, 0, 0, 1),
  (4, 2, 1, 'sentry', 1001, 'Battle/Role/Soldier', 'ai_sentry', 90, 1, 10, 5, 1),
  (5, 2, 2, 'soldier_post', 1001, 'Battle/Role/Soldier', '', 90, 1, 10, 5, 1),
  (6, 2, 3, 'barrel_left', 2001, 'Battle/Barrel/Barrel', '', 0, 0, 5, 0, 1),
  (7, 3, 1, 'sentry_left', 1001, 'Battle/Role/Soldier', 'ai_sentry', 90, 1, 10, 5, 1),
  (8, 3, 2, 'sentry_right', 1001, 'Battle/Role/Soldier', 'ai_sentry', 90, 1, 10, 5, 1),
  (9, 3, 3, 'bush_cover', 3001, 'Battle/Grass/Bush', '', 0, 0, 0, 0, 1),
  -- Barrel Yard
  (10, 4, 1, 'raider_post', 1002, 'Battle/Role/Raider', '', 120, 1, 15, 8, 1),
  (11, 4, 2, 'sentry', 1001, 'Battle/Role/Soldier', 'ai_sentry', 90, 1, 10, 5, 1),
  (12, 4, 3, 'barrel_left', 2001, 'Battle/Barrel/Barrel', '', 0, 0, 5, 0, 1),
  (13, 4, 4, 'barrel_right', 2001, 'Battle/Barrel/Barrel', '', 0, 0, 5, 0, 1),
  (14, 5, 1, 'sentry', 1001, 'Battle/Role/Soldier', 'ai_sentry', 90, 1, 10, 5, 1),
  (15, 5, 2, 'sentry_quick', 1001, 'Battle/Role/Soldier', 'ai_sentry_quick', 90, 1, 10, 5, 1),
  (16, 5, 3, 'bush_cover', 3001, 'Battle/Grass/Bush', '', 0, 0, 0, 0, 1),
  (17, 6, 1, 'soldier_tree', 1001, 'Battle/Role/Soldier', 'ai_tree', 90, 1, 10, 5, 1),
  (18, 6, 2, 'sentry', 1001, 'Battle/Role/Soldier', 'ai_sentry', 90, 1, 10, 5, 1),
  (19, 6, 3, 'barrel_front', 2001, 'Battle/Barrel/Barrel', '', 0, 0, 5, 0, 1),
  -- Tree Line
  (20, 7, 1, 'line_left', 1001, 'Battle/Role/Soldier', 'ai_line_1', 90, 1, 10, 5, 1),
  (21, 7, 2, 'sentry_mid', 1001, 'Battle/Role/Soldier', 'ai_sentry', 90, 1, 10, 5, 1),
  (22, 7, 3, 'line_right', 1001, 'Battle/Role/Soldier', 'ai_line_3', 90, 1, 10, 5, 1),
  (23, 7, 4, 'bush_front', 3001, 'Battle/Grass/Bush', '', 0, 0, 0, 0, 1),
  (24, 8, 1, 'raider_sentry', 1002, 'Battle/Role/Raider', 'ai_sentry', 90, 1, 15, 8, 1),
  (25, 8, 2, 'sentry_quick', 1001, 'Battle/Role/Soldier', 'ai_sentry', 90, 1, 10, 5, 1),
  (26, 9, 1, 'guard_sentry', 1003, 'Battle/Role/Guard', 'ai_sentry', 180, 1, 20, 10, 1),
  (27, 9, 2, 'soldier_dodge', 1001, 'Battle/Role/Soldier', 'ai_dodge_left', 90, 1, 10, 5, 1),
  (28, 9, 3, 'bush_mid', 3001, 'Battle/Grass/Bush', '', 0, 0, 0, 0, 1),
  -- Oil Field at Dusk
  (29, 10, 1, 'raider_sentry', 1002, 'Battle/Role/Raider', 'ai_sentry_quick', 105, 1, 15, 8, 1),
  (30, 10, 2, 'sentry_quick', 1001, 'Battle/Role/Soldier', 'ai_sentry_quick', 90, 1, 10, 5, 1),
  (31, 10, 3, 'worker_idle', 1102, 'Battle/Role/Worker', '', 60, 0, 0, 0, 1),
  (32, 10, 4, 'barrel_right', 2001, 'Battle/Barrel/Barrel', '', 0, 0, 5, 0, 1),
  (33, 11, 1, 'soldier_tower', 1001, 'Battle/Role/Soldier', 'ai_tower', 90, 1, 10, 5, 1),
  (34, 11, 2, 'soldier_dodge', 1001, 'Battle/Role/Soldier', 'ai_dodge_random', 90, 1, 10, 5, 1),
  (35, 11, 3, 'barrel_left', 2001, 'Battle/Barrel/Barrel', '', 0, 0, 5, 0, 1),
  (36, 12, 1, 'guard_sentry', 1003, 'Battle/Role/Guard', 'ai_sentry', 180, 1, 20, 10, 1),
  (37, 12, 2, 'soldier_dodge', 1001, 'Battle/Role/Soldier', 'ai_dodge_random', 90, 1, 10, 5, 1),
  (38, 12, 3, 'worker_stroll', 1102, 'Battle/Role/Worker', 'ai_stroll', 60, 0, 0, 0, 1),
  -- Pumpjacks
  (39, 13, 1, 'runner', 1001, 'Battle/Role/Soldier', 'ai_run_cross', 90, 1, 10, 5, 1),
  (40, 13, 2, 'raider_sentry', 1002, 'Battle/Role/Raider', 'ai_sentry_quick', 90, 1, 15, 8, 1),
  (41, 13, 3, 'worker_idle', 1102, 'Battle/Role/Worker', '', 60, 0, 0, 0, 1),
  (42, 14, 1, 'guard_tower', 1003, 'Battle/Role/Guard', 'ai_tower', 110, 1, 20, 10, 1),
  (43, 14, 2, 'soldier_dodge', 1001, 'Battle/Role/Soldier', 'ai_dodge_left', 90, 1, 10, 5, 1),
  (44, 14, 3, 'worker_stroll', 1102, 'Battle/Role/Worker', 'ai_stroll', 60, 0, 0, 0, 1),
  (45, 15, 1, 'raider_zigzag', 1002, 'Battle/Role/Raider', 'ai_move_zigzag', 95, 1, 15, 8, 1),
  (46, 15, 2, 'soldier_dodge', 1001, 'Battle/Role/Soldier', 'ai_dodge_random', 90, 1, 10, 5, 1),
  (47, 15, 3, 'barrel_left', 2001, 'Battle/Barrel/Barrel', '', 0, 0, 5, 0, 1),
  -- Flare Stack
  (48, 16, 1, 'line_left', 1002, 'Battle/Role/Raider', 'ai_line_1', 95, 1, 15, 8, 1),
  (49, 16, 2, 'line_mid', 1001, 'Battle/Role/Soldier', 'ai_line_2', 90, 1, 10, 5, 1),
  (50, 16, 3, 'line_right', 1001, 'Battle/Role/Soldier', 'ai_line_3', 90, 1, 10, 5, 1),
  (51, 16, 4, 'worker_idle', 1102, 'Battle/Role/Worker', '', 60, 0, 0, 0, 1),
  (52, 17, 1, 'raider_flash', 1002, 'Battle/Role/Raider', 'ai_flash', 120, 1, 15, 8, 1),
  (53, 17, 2, 'soldier_tower', 1001, 'Battle/Role/Soldier', 'ai_tower', 90, 1, 10, 5, 1),
  (54, 17, 3, 'worker_stroll', 1102, 'Battle/Role/Worker', 'ai_stroll', 60, 0, 0, 0, 1),
  (55, 18, 1, 'guard_sentry', 1003, 'Battle/Role/Guard', 'ai_sentry', 200, 1, 20, 10, 1),
  (56, 18, 2, 'runner', 1001, 'Battle/Role/Soldier', 'ai_run_cross', 90, 1, 10, 5, 1),
  (57, 18, 3, 'barrel_left', 2001, 'Battle/Barrel/Barrel', '', 0, 0, 5, 0, 1),
  -- Snowy Pass
  (58, 19, 1, 'line_left', 1005, 'Battle/Role/Trooper', 'ai_turn_1', 90, 1, 12, 6, 1),
  (59, 19, 2, 'line_mid', 1002, 'Battle/Role/Raider', 'ai_turn_2', 90, 1, 15, 8, 1),
  (60, 19, 3, 'line_right', 1005, 'Battle/Role/Trooper', 'ai_turn_3', 90, 1, 12, 6, 1),
  (61, 19, 4, 'villager', 1101, 'Battle/Role/Civilian', '', 60, 0, 0, 0, 1),
  (62, 20, 1, 'trooper_tower', 1005, 'Battle/Role/Trooper', 'ai_tower', 90, 1, 12, 6, 1),
  (63, 20, 2, 'trooper_flash', 1005, 'Battle/Role/Trooper', 'ai_flash_slow', 90, 1, 12, 6, 1),
  (64, 20, 3, 'trooper_dodge', 1005, 'Battle/Role/Trooper', 'ai_dodge_left', 90, 1, 12, 6, 1),
  (65, 21, 1, 'guard_patrol', 1003, 'Battle/Role/Guard', 'ai_move_patrol', 110, 1, 20, 10, 1),
  (66, 21, 2, 'trooper_jumper', 1005, 'Battle/Role/Trooper', 'ai_tree', 90, 1, 12, 6, 1),
  (67, 21, 3, 'villager', 1101, 'Battle/Role/Civilian', '', 60, 0, 0, 0, 1),
  -- Watchtowers
  (68, 22, 1, 'runner_near', 1005, 'Battle/Role/Trooper', 'ai_run_wait', 90, 1, 12, 6, 1),
  (69, 22, 2, 'sentry_far', 1005, 'Battle/Role/Trooper', 'ai_sentry_quick', 90, 1, 12, 6, 1),
  (70, 22, 3, 'trooper_sentry', 1005, 'Battle/Role/Trooper', 'ai_sentry', 90, 1, 12, 6, 1),
  (71, 22, 4, 'villager', 1101, 'Battle/Role/Civilian', '', 60, 0, 0, 0, 1),
  (72, 23, 1, 'raider_flash', 1002, 'Battle/Role/Raider', 'ai_flash_slow', 90, 1, 15, 8, 1),
  (73, 23, 2, 'trooper_tower', 1005, 'Battle/Role/Trooper', 'ai_tower', 90, 1, 12, 6, 1),
  (74, 23, 3, 'trooper_dodge', 1005, 'Battle/Role/Trooper', 'ai_dodge_left', 90, 1, 12, 6, 1),
  (75, 24, 1, 'guard_sentry', 1003, 'Battle/Role/Guard', 'ai_sentry', 100, 1, 20, 10, 1),
  (76, 24, 2, 'line_left', 1005, 'Battle/Role/Trooper', 'ai_line_1', 90, 1, 12, 6, 1),
  (77, 24, 3, 'line_right', 1005, 'Battle/Role/Trooper', 'ai_line_3', 90, 1, 12, 6, 1),
  (78, 24, 4, 'villager', 1101, 'Battle/Role/Civilian', 'ai_stroll', 60, 0, 0, 0, 1),
  -- Blizzard Camp
  (79, 25, 1, 'line_left', 1005, 'Battle/Role/Trooper', 'ai_turn_1', 90, 1, 12, 6, 1),
  (80, 25, 2, 'line_mid', 1005, 'Battle/Role/Trooper', 'ai_turn_2', 90, 1, 12, 6, 1),
  (81, 25, 3, 'line_right', 1005, 'Battle/Role/Trooper', 'ai_turn_3', 90, 1, 12, 6, 1),
  (82, 25, 4, 'villager', 1101, 'Battle/Role/Civilian', 'ai_stroll', 60, 0, 0, 0, 1),
  (83, 25, 5, 'hostage', 1101, 'Battle/Role/Civilian', '', 60, 0, 0, 0, 1),
  (84, 26, 1, 'guard_flash', 1003, 'Battle/Role/Guard', 'ai_flash', 100, 1, 20, 10, 1),
  (85, 26, 2, 'trooper_tower', 1005, 'Battle/Role/Trooper', 'ai_tower', 90, 1, 12, 6, 1),
  (86, 26, 3, 'runner', 1005, 'Battle/Role/Trooper', 'ai_run_cross', 90, 1, 12, 6, 1),
  (87, 27, 1, 'guard_dodge', 1003, 'Battle/Role/Guard', 'ai_dodge_left', 180, 1, 20, 10, 1),
  (88, 27, 2, 'raider_sentry', 1002, 'Battle/Role/Raider', 'ai_sentry', 100, 1, 15, 8, 1),
  (89, 27, 3, 'hostage', 1101, 'Battle/Role/Civilian', '', 60, 0, 0, 0, 1),
  -- Harbour at Night
  (90, 28, 1, 'smuggler_patrol', 1006, 'Battle/Role/Smuggler', 'ai_move_patrol', 100, 1, 18, 9, 1),
  (91, 28, 2, 'smuggler_dodge', 1006, 'Battle/Role/Smuggler', 'ai_dodge_random', 90, 1, 18, 9, 1),
  (92, 28, 3, 'docker', 1102, 'Battle/Role/Worker', 'ai_stroll', 60, 0, 0, 0, 1),
  (93, 29, 1, 'smuggler_tower', 1006, 'Battle/Role/Smuggler', 'ai_tower', 110, 1, 18, 9, 1),
  (94, 29, 2, 'runner', 1001, 'Battle/Role/Soldier', 'ai_run_cross', 90, 1, 10, 5, 1),
  (95, 29, 3, 'soldier_flash', 1001, 'Battle/Role/Soldier', 'ai_flash', 90, 1, 10, 5, 1),
  (96, 30, 1, 'smuggler_flash', 1006, 'Battle/Role/Smuggler', 'ai_flash', 120, 1, 18, 9, 1),
  (97, 30, 2, 'runner', 1001, 'Battle/Role/Soldier', 'ai_run_cross', 90, 1, 10, 5, 1),
  (98, 30, 3, 'docker', 1102, 'Battle/Role/Worker', '', 60, 0, 0, 0, 1),
  -- Container Yard
  (99, 31, 1, 'line_left', 1006, 'Battle/Role/Smuggler', 'ai_turn_1', 90, 1, 18, 9, 1),
  (100, 31, 2, 'line_mid', 1001, 'Battle/Role/Soldier', 'ai_turn_2', 90, 1, 10, 5, 1),
  (101, 31, 3, 'runner', 1001, 'Battle/Role/Soldier', 'ai_run_cross', 90, 1, 10, 5, 1),
  (102, 31, 4, 'docker', 1102, 'Battle/Role/Worker', '', 60, 0, 0, 0, 1),
  (103, 32, 1, 'smuggler_tower', 1006, 'Battle/Role/Smuggler', 'ai_tower', 120, 1, 18, 9, 1),
  (104, 32, 2, 'soldier_flash', 1001, 'Battle/Role/Soldier', 'ai_flash_fast', 90, 1, 10, 5, 1),
  (105, 32, 3, 'docker', 1102, 'Battle/Role/Worker', '', 60, 0, 0, 0, 1),
  (106, 32, 4, 'docker_walk', 1102, 'Battle/Role/Worker', 'ai_stroll', 60, 0, 0, 0, 1),
  (107, 33, 1, 'boss', 1004, 'Battle/Role/Guard', 'ai_mixed', 205, 1, 50, 25, 1.15),
  (108, 33, 2, 'smuggler_runner', 1006, 'Battle/Role/Smuggler', 'ai_run_cross', 90, 1, 18, 9, 1),
  (109, 33, 3, 'barrel_left', 2001, 'Battle/Barrel/Barrel', '', 0, 0, 5, 0, 1),
  -- The Last Freighter
  (110, 34, 1, 'runner_near', 1006, 'Battle/Role/Smuggler', 'ai_run_cross', 95, 1, 18, 9, 1),
  (111, 34, 2, 'soldier_dodge', 1001, 'Battle/Role/Soldier', 'ai_dodge_random', 90, 1, 10, 5, 1),
  (112, 34, 3, 'soldier_flash', 1001, 'Battle/Role/Soldier', 'ai_flash', 90, 1, 10, 5, 1),
  (113, 34, 4, 'passer', 1101, 'Battle/Role/Civilian', 'ai_stroll', 60, 0, 0, 0, 1),
  (114, 35, 1, 'guard_tower', 1003, 'Battle/Role/Guard', 'ai_tower', 100, 1, 20, 10, 1),
  (115, 35, 2, 'soldier_flash', 1001, 'Battle/Role/Soldier', 'ai_flash', 90, 1, 10, 5, 1),
  (116, 35, 3, 'runner', 1001, 'Battle/Role/Soldier', 'ai_run_cross', 90, 1, 10, 5, 1),
  (117, 35, 4, 'docker', 1102, 'Battle/Role/Worker', '', 60, 0, 0, 0, 1),
  (118, 36, 1, 'boss', 1004, 'Battle/Role/Guard', 'ai_dodge_left', 190, 1, 50, 25, 1.15),
  (119, 36, 2, 'smuggler_flash', 1006, 'Battle/Role/Smuggler', 'ai_flash', 100, 1, 18, 9, 1),
  (120, 36, 3, 'hostage', 1101, 'Battle/Role/Civilian', '', 60, 0, 0, 0, 1);
